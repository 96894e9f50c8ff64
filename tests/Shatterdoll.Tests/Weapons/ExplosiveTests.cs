/*
 * Checks the bomb and the rocket: when they go off, how damage and push fall with distance, and
 * what stays behind. Both start at Centre; the bomb is run past its 3 s fuse in quarter-second
 * frames, while the rocket is made to touch a wall and goes off within a few physics steps.
 * Explode wraps both paths so that one theory can compare them. The push tests run a few short
 * steps after the blast, so that the physics can turn the push into speed.
 */
using System.Numerics;
using Shatterdoll.Engine;

namespace Shatterdoll.Tests.Weapons;

public sealed class ExplosiveTests
{
    private const float Quarter = 0.25f;

    private static readonly Vector3 Centre = new(0f, 1f, 0f);

    /// <summary>
    /// A rocket from its template at the centre, let go as a launcher would and creeping into a
    /// wall that touches its trigger, so it goes off at the next step about a hundredth of a unit on.
    /// </summary>
    private static SceneObject RocketGoingOff(FirearmScene f)
    {
        var rocket = f.Place("Weapons/Projectiles/Rocket", Centre);
        rocket.GetComponent<RigidBody>()!.IsKinematic = false;
        // 0.5 units a second over a 0.02 s step is the 0.01 units of creep that the damage checks
        // allow for.
        rocket.GetComponent<RigidBody>()!.Velocity = new Vector3(0f, 0f, 0.5f);
        rocket.Node.Find(RocketLauncherMechanic.TriggerName)!.SceneObject.GetComponent<Collider>()!.Enabled = true;
        f.Scene.Wall(Centre + new Vector3(0f, 0f, 0.17f), new Vector3(0.2f, 0.2f, 0.2f));
        return rocket;
    }

    private static SceneObject Bomb(FirearmScene f) => f.Place("Weapons/Prefabs/Grenade", Centre);

    private static void Explode(FirearmScene f, bool rocket)
    {
        if (rocket)
        {
            RocketGoingOff(f);
            f.Run(3, MeleeScene.Step);
        }
        else
        {
            Bomb(f);
            // 13 quarters are 3.25 s, the first frame past the fuse.
            f.Run(13, Quarter);
        }
    }

    [Fact]
    public void A_bomb_goes_off_at_the_first_frame_past_three_seconds_and_leaves_its_effect_in_the_scene()
    {
        using var f = new FirearmScene();
        var bomb = Bomb(f);
        // Taken before the blast, since the bomb is gone afterwards while its effect lives on.
        var effect = bomb.GetComponent<BombMechanic>()!.ExplosionEffect!;
        Assert.False(effect.SceneObject.ActiveSelf);

        // 0.25 has no rounding error in a float, so 12 frames make exactly 3 s, and the fuse needs
        // more than that.
        f.Run(12, Quarter);
        Assert.True(SceneObject.IsAlive(bomb));
        Assert.Equal(0, f.Plays("Explosion"));
        f.Run(1, Quarter);

        Assert.False(SceneObject.IsAlive(bomb));
        Assert.Equal(1, f.Plays("Explosion"));
        Assert.True(SceneObject.IsAlive(effect.SceneObject));
        // Detached from the bomb, so the bomb's removal does not take it along.
        Assert.Null(effect.Node.Parent);
        Assert.True(effect.SceneObject.ActiveInHierarchy);
        Assert.Equal(Centre, effect.Node.Position);
        Assert.True(f.Scene.Shake.IsShaking);

        // The effect's own timer takes it away after 3 s; its light has long gone out by then.
        f.Run(4, Quarter);
        var light = effect.GetComponent<Light>()!;
        Assert.False(light.Enabled);
        Assert.True(SceneObject.IsAlive(effect.SceneObject));
        f.Run(9, Quarter);
        Assert.False(SceneObject.IsAlive(effect.SceneObject));
        Assert.Empty(f.Scene.Log.Errors);
    }

    /// <summary>
    /// The expected values fit force over distance, cut to a whole number: at 4 units 150 / 4 =
    /// 37.5 gives 37 for the bomb and 450 / 4 = 112.5 gives 112 for the rocket. At 2 units the
    /// bomb's 75 is capped at 50. At the centre 900 is 450 / 0.5, so the distance counts as no less
    /// than 0.5, and at 10 units the blast does not reach.
    /// </summary>
    [Theory]
    [InlineData(false, 2f, 50f)]
    [InlineData(true, 2f, 225f)]
    [InlineData(false, 4f, 37f)]
    [InlineData(true, 4f, 112f)]
    [InlineData(false, 10f, 0f)]
    [InlineData(true, 10f, 0f)]
    [InlineData(false, 0f, 50f)]
    [InlineData(true, 0f, 900f)]
    public void Damage_falls_with_the_distance_of_the_parts_node_capped_only_for_the_bomb_and_bounded_at_the_centre(bool rocket, float distance, float expected)
    {
        using var f = new FirearmScene();
        var part = f.Scene.Part("Part", Centre + new Vector3(0f, distance, 0f), size: new Vector3(0.3f));

        Explode(f, rocket);

        // The rocket has crept a hundredth of a unit before it meets the wall, which may cost the truncated amount one point.
        Assert.InRange(part.VoxelDestroyDamage, expected - (rocket ? 1f : 0f), expected);
        Assert.Equal(1, f.Plays("Explosion"));
    }

    [Fact]
    public void The_part_breaks_at_its_surface_nearest_the_blast_and_faces_away_from_it()
    {
        using var f = new FirearmScene();
        var part = f.Scene.Part("Part", Centre + new Vector3(2f, 0f, 0f), size: new Vector3(0.4f), probe: true);

        Explode(f, rocket: true);

        var (point, normal) = Assert.Single(f.Scene.Destructions());
        // The part's centre is 2 units away and half its size is 0.2, so its near face is at 1.8.
        Assert.True(Vector3.Distance(Centre + new Vector3(1.8f, 0f, 0f), point) < 0.02f, $"broken at {point}");
        Assert.True(Vector3.Distance(Vector3.UnitX, normal) < 0.01f, $"normal {normal}");
        // 225 is the rocket's damage at 2 units, as in the theory above, or 224 after the creep;
        // the count stands 50 lower here, where the part has broken once.
        Assert.InRange(part.VoxelDestroyDamage, 224f - 50f, 225f - 50f);
    }

    [Fact]
    public void Bodies_without_a_limb_are_pushed_away_unharmed_and_colliders_without_a_body_are_left_alone()
    {
        using var f = new FirearmScene();
        var crate = new SceneObject(f.World, "Crate");
        crate.Node.Position = Centre + new Vector3(-2f, 0f, 0f);
        var body = crate.AddComponent<RigidBody>();
        // Without gravity the crate hangs still through the fuse, so its speed comes from the
        // blast alone.
        body.UseGravity = false;
        crate.AddComponent<BoxCollider>();
        var wall = f.Scene.Wall(Centre + new Vector3(0f, -1.5f, 0f), new Vector3(4f, 0.2f, 4f));

        Bomb(f);
        f.Run(13, Quarter);
        f.Run(3, MeleeScene.Step);

        Assert.True(body.Velocity.X < -0.5f, $"the crate flies away from the blast, {body.Velocity}");
        Assert.True(SceneObject.IsAlive(wall.SceneObject));
        Assert.Equal(Centre + new Vector3(0f, -1.5f, 0f), wall.Node.Position);
        Assert.Empty(f.Scene.Log.Errors);
    }

    [Fact]
    public void A_blast_sends_a_light_body_off_no_faster_than_its_limit_and_pushes_a_heavy_one_in_full()
    {
        using var f = new FirearmScene();
        RigidBody Crate(float mass, float x)
        {
            var crate = new SceneObject(f.World, "Crate");
            crate.Node.Position = Centre + new Vector3(x, 0f, 0f);
            var body = crate.AddComponent<RigidBody>();
            body.UseGravity = false;
            body.Mass = mass;
            crate.AddComponent<BoxCollider>().Size = new Vector3(0.2f);
            return body;
        }

        var chip = Crate(0.1f, -1.1f);
        var heavy = Crate(20f, 1.1f);

        Bomb(f);
        f.Run(13, Quarter);
        f.Run(3, MeleeScene.Step);

        // Full strength would throw the chip at 2250 N x 0.02 s / 0.1 kg x falloff, about 360 units/s.
        Assert.InRange(-chip.Velocity.X, 20f, Explosion.MaxBlastSpeed + 0.01f);
        // The crate's near face is 1 unit off, 1.1 less half of 0.2, so a reach of 5 leaves 0.8 of
        // the push: 2250 x 0.02 / 20 x 0.8 = 1.8 units/s.
        Assert.Equal(150f * Explosion.PushPerForce * 0.02f / 20f * (1f - (1f / 5f)), heavy.Velocity.X, 1);
    }

    [Fact]
    public void A_rocket_goes_off_once_however_many_things_its_trigger_touches()
    {
        using var f = new FirearmScene();
        var rocket = RocketGoingOff(f);
        f.Scene.Wall(Centre + new Vector3(0f, 0f, -0.17f), new Vector3(0.2f, 0.2f, 0.2f));

        f.Run(3, MeleeScene.Step);

        Assert.False(SceneObject.IsAlive(rocket));
        Assert.Equal(1, f.Plays("Explosion"));
        Assert.Single(f.World.Objects, o => o.Name == "Explosion" && o.Node.Parent is null);
    }

    [Fact]
    public void An_explosion_light_of_a_fifth_of_a_second_is_dark_after_it_and_switched_off_one_frame_later()
    {
        using var f = new FirearmScene();
        var flash = new SceneObject(f.World, "Flash");
        var light = flash.AddComponent<Light>();
        var fade = flash.AddComponent<ExplosionLight>();

        // A quarter of the 0.2 s has passed, so three quarters of the light is left; three more
        // frames bring it to zero.
        f.Run(1, 0.05f);
        Assert.Equal(fade.LightIntensity * 0.75f, light.intensity, 4);
        f.Run(3, 0.05f);
        Assert.Equal(0f, light.intensity, 4);
        Assert.True(light.Enabled);
        f.Run(1, 0.05f);
        Assert.False(light.Enabled);
    }
}
