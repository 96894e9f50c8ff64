/*
 * Strikes limbs of small built figures and checks what a hit causes: stored damage, camera shake,
 * destruction steps, blood, diamonds and sound. A hit adds its amount, capped at 50 unless the
 * limit is overridden, to the limb's store; when the store passes 50 on a limb with a model, one
 * step is taken and 50 is paid. FigureScene records the destructions and sounds, and Settle has to
 * run before destructions are counted. Limb.SoundAccumulator is static and carries over between
 * scenes, so tests that depend on it set it first.
 */
using System.Numerics;
using Shatterdoll.Engine;

namespace Shatterdoll.Tests.Ragdoll;

public sealed class LimbDamageTests
{
    private static readonly Vector3 Hit = new(0.1f, 0.2f, -0.15f);

    // A torso with its model and one bare arm well away from any hit made here.
    private static FigureScene Torso() => new([
        new FigurePart("torso", Vector3.Zero, Model: "models/Figure/torso.vox"),
        FigurePart.Bare("arm", new Vector3(3f, 0f, 0f), new Vector3(0f, 0.3f, 0f)),
    ]);

    /// <summary>
    /// Without the override 51 is cut to 50, which is not above the limit, so no step follows. With
    /// it, 51 pays 50 for one step and keeps 1. The rows expect a shake of 0.15 from 50 up, 0.05
    /// from 10 to 49 and 0.02 at 4.
    /// </summary>
    [Theory]
    [InlineData(51, false, 0.15f, true, 50f, 0)]
    [InlineData(51, true, 0.15f, true, 1f, 1)]
    [InlineData(50, false, 0.15f, true, 50f, 0)]
    [InlineData(49, false, 0.05f, false, 49f, 0)]
    [InlineData(11, false, 0.05f, false, 11f, 0)]
    [InlineData(10, false, 0.05f, false, 10f, 0)]
    [InlineData(4, false, 0.02f, false, 4f, 0)]
    public void A_hit_is_capped_shakes_the_camera_by_its_size_and_gathers_in_the_store(int amount, bool overrideLimit, float magnitude, bool heavy, float stored, int steps)
    {
        using var scene = Torso();
        // Seeding twice with the same number lets the test draw in advance what the shake will
        // draw, x before y. Nothing else may draw from Rng between the second seeding and the
        // first jolt, or the offsets no longer match.
        Rng.Seed(7);
        var jolt = new Vector3(Rng.Range(-1f, 1f), Rng.Range(-1f, 1f), 0f) * magnitude;
        Rng.Seed(7);

        scene["torso"].Damage(amount, Hit, -Vector3.UnitZ, overrideLimit);

        // The shake's first jolt lands in the frame of the hit, scaled by the shake's magnitude.
        var offset = scene.Camera.LocalPosition - FigureScene.CameraStart;
        Assert.Equal(jolt.X, offset.X, 5);
        Assert.Equal(jolt.Y, offset.Y, 5);
        Assert.Equal(stored, scene["torso"].VoxelDestroyDamage);
        // After 0.13 s only the shake of a hit of 50 or more is still running, which tells its
        // longer duration from the others.
        scene.World.RunFor(0.13f);
        Assert.Equal(heavy, scene.Shake.IsShaking);
        scene.Settle();
        Assert.Equal(steps, scene.Destructions.Count);
    }

    [Fact]
    public void A_store_of_exactly_50_waits_and_the_next_hit_of_any_size_takes_one_step_at_its_point()
    {
        using var scene = Torso();
        var torso = scene["torso"];

        torso.Damage(50, Hit, -Vector3.UnitZ, false);
        scene.Settle();
        Assert.Empty(scene.Destructions);
        Assert.Equal(0, scene.Diamonds.ParticleCount);

        // The first hit only filled the store to the limit. Now 50 + 1 = 51 passes it, one step
        // takes 50 and 1 is left.
        torso.Damage(1, Hit, -Vector3.UnitZ, false);
        scene.Settle();

        Assert.Equal(1f, torso.VoxelDestroyDamage);
        Assert.Equal(("torso", Hit, 1f), Assert.Single(scene.Destructions));
        Assert.InRange(scene.Diamonds.ParticleCount, 2, 4);
        Assert.All(scene.Diamonds.LiveParticles.ToArray(), p => Assert.Equal(Hit, p.Position));
    }

    [Fact]
    public void One_hit_takes_at_most_one_step_and_leaves_the_excess_for_the_next()
    {
        using var scene = Torso();
        var torso = scene["torso"];

        // The override lets all 120 in, one step pays 50 and 70 stays. Settling brings no second
        // step although 70 is above 50; that takes another hit, which makes 71 and leaves 21.
        torso.Damage(120, Hit, -Vector3.UnitZ, true);
        scene.Settle();
        Assert.Equal(70f, torso.VoxelDestroyDamage);
        Assert.Single(scene.Destructions);

        torso.Damage(1, Hit, -Vector3.UnitZ, false);
        scene.Settle();
        Assert.Equal(21f, torso.VoxelDestroyDamage);
        Assert.Equal(2, scene.Destructions.Count);
    }

    [Fact]
    public void Blood_comes_out_at_the_limb_for_half_the_damage_wherever_the_hit_lands()
    {
        using var scene = Torso();
        var torso = scene["torso"];
        // Moving the torso off the origin keeps its position, the hit point and the origin apart,
        // so the blood can match only one of them.
        torso.Node.Position = new Vector3(0.5f, 1f, 2f);

        torso.Damage(6, new Vector3(5f, 5f, 5f), Vector3.UnitY, false);
        Assert.Equal(torso.Node.Position, scene.Blood.Node.Position);
        // bloodAmount 2 in this level: a burst of 6 × 0.5 shows as 6 drops.
        Assert.Equal(6, scene.Blood.ParticleCount);

        // Half of 1, doubled by the level's blood amount, is one drop. No frame has run since the
        // first hit, so its six drops are still there and the count is 7.
        torso.Damage(1, new Vector3(5f, 5f, 5f), Vector3.UnitY, false);
        Assert.Equal(7, scene.Blood.ParticleCount);
    }

    [Theory]
    [InlineData(1, null)]
    [InlineData(2, 0.2f)]
    [InlineData(5, 0.5f)]
    [InlineData(10, 1f)]
    [InlineData(20, 1f)]
    public void With_the_throttle_open_a_hit_above_1_plays_one_blood_sound_at_amount_over_10(int amount, float? volume)
    {
        using var scene = Torso();
        // Just past the 1.5 the throttle asks for. Playing a sound sets it back to 0, while a hit
        // of 1 plays nothing and leaves it as it was. The volume stops at 1: an amount of 2 gives
        // 0.2, but 20 does not give 2.
        Limb.SoundAccumulator = 1.51f;

        scene["torso"].Damage(amount, Hit, -Vector3.UnitZ, false);

        var plays = scene.Plays("Blood1");
        if (volume is null)
        {
            Assert.Empty(plays);
            Assert.Equal(1.51f, Limb.SoundAccumulator);
        }
        else
        {
            Assert.Equal(volume.Value, Assert.Single(plays).Volume, 5);
            Assert.Equal(0f, Limb.SoundAccumulator);
        }
    }

    [Fact]
    public void The_blood_sound_throttle_is_one_accumulator_for_every_limb_and_outlives_the_level()
    {
        var six = Enumerable.Range(0, 6).Select(i => FigurePart.Bare(i == 0 ? "torso" : $"part{i}", new Vector3(i, 0f, 0f), i == 0 ? null : Vector3.Zero));
        using var scene = new FigureScene(six);
        var torso = scene["torso"];
        Limb.SoundAccumulator = 0f;

        // Six limbs each add their frame time: 0.24 s of play is 1.44, not yet past 1.5.
        scene.World.RunFrames(12, FigureScene.Step);
        torso.Damage(20, Hit, -Vector3.UnitZ, false);
        Assert.Empty(scene.Plays("Blood1"));

        // The thirteenth frame brings the sum to 13 × 0.02 × 6 = 1.56. The torso's hit plays and
        // empties the accumulator, so the hit on part3 in the same frame stays silent.
        scene.World.RunFrame(FigureScene.Step);
        torso.Damage(20, Hit, -Vector3.UnitZ, false);
        scene["part3"].Damage(20, Hit, -Vector3.UnitZ, false);
        Assert.Single(scene.Plays("Blood1"));

        // A new level starts with the throttle as the old one left it.
        Limb.SoundAccumulator = 1.6f;
        Limb? fresh = null;
        scene.World.LoadSceneNow("Next", 1, w =>
        {
            var sounds = new SceneObject(w, "SoundManager");
            sounds.AddComponent<AudioSource>().playOnAwake = false;
            // The clip has a name of its own, so a play in the new level cannot be mistaken for
            // the old level's Blood1.
            sounds.AddComponent<SoundManager>().BloodSounds = [AudioClip.Create("Blood2", new float[10], 1, 1000)];
            var figure = new SceneObject(w, "Figure");
            var part = new SceneObject(w, "torso");
            // A limb with no parent node is reported as an error, so the part is hung under a
            // figure before its Limb is added.
            part.Node.SetParent(figure.Node);
            fresh = part.AddComponent<Limb>();
        });
        scene.World.RunFrame(FigureScene.Step);
        scene.Device.ClearPlays();
        fresh!.Damage(20, Vector3.Zero, Vector3.UnitY, false);
        Assert.Single(scene.Plays("Blood2"));
    }

    [Fact]
    public void A_limb_without_a_model_shakes_and_bleeds_but_never_breaks_pays_or_tears()
    {
        using var scene = new FigureScene([
            FigurePart.Bare("torso", Vector3.Zero),
            FigurePart.Bare("arm", new Vector3(1f, 0f, 0f), new Vector3(0f, 0.3f, 0f)),
        ]);
        var arm = scene["arm"];
        var anchor = arm.Node.TransformPoint(new Vector3(0f, 0.3f, 0f));

        // Both hits land on the joint itself, where a limb with a model would tear at the second
        // one. Without a model nothing is paid from the store, so it grows to 50 + 50 = 100. The
        // blood adds up to 100 drops as well: 2 × 50 × 0.5 × 2.
        arm.Damage(50, anchor, Vector3.UnitY, false);
        arm.Damage(50, anchor, Vector3.UnitY, false);
        scene.Settle();

        Assert.False(arm.IsDead());
        Assert.NotNull(arm.joint);
        Assert.Equal(0, scene.Diamonds.ParticleCount);
        Assert.Empty(scene.Destructions);
        Assert.Equal(100f, arm.VoxelDestroyDamage);
        Assert.Equal(100, scene.Blood.ParticleCount);
    }

    [Fact]
    public void A_level_without_its_blood_and_diamond_objects_is_reported_and_hits_still_count()
    {
        // Recording begins before the world is built, so errors logged while the limbs are set up
        // are caught too.
        using var log = Log.Record();
        using var world = new World();
        var figure = new SceneObject(world, "Figure");
        var part = new SceneObject(world, "torso");
        part.Node.SetParent(figure.Node);
        var limb = part.AddComponent<Limb>();
        // With no parent to search for a torso, this limb is reported and still counts as a torso
        // itself.
        var orphan = new SceneObject(world, "orphan").AddComponent<Limb>();
        world.RunFrame(FigureScene.Step);

        // The cap works without the level's objects: 60 is stored as 50, and the removal that
        // follows still marks the limb dead although no sound can be played.
        limb.Damage(60, Vector3.Zero, Vector3.UnitY, false);
        limb.RemoveLimbFromTorso();

        Assert.Equal(50f, limb.VoxelDestroyDamage);
        Assert.True(limb.IsDead());
        Assert.True(orphan.IsTorso());
        Assert.Contains(log.Errors, e => e.Contains("\"BloodManager\"", StringComparison.Ordinal));
        Assert.Contains(log.Errors, e => e.Contains("\"DiamondParticleSystem\"", StringComparison.Ordinal));
        Assert.Contains(log.Errors, e => e.Contains("no parent node", StringComparison.Ordinal));
        Assert.Contains(log.Errors, e => e.Contains("no SoundManager", StringComparison.Ordinal));
    }
}
