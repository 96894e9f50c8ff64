/*
 * Checks which clip, volume and pitch each SoundManager effect sends to the audio device, how the
 * static Instance follows scene loads, and what happens when clips or the source are missing. The
 * expected random values come from seeding Rng, drawing them in the order the manager does, and
 * seeding again with the same number before the manager plays. An extra draw, or a different order
 * of draws inside the manager, therefore breaks these tests.
 */
using Shatterdoll.Engine;

namespace Shatterdoll.Tests.Audio;

public sealed class SoundManagerTests
{
    private const float Frame = 0.02f;

    [Theory]
    [InlineData("PlayExplosionSound", "Explosion")]
    [InlineData("PlayLimbRemovalSound", "LimbRemoval")]
    [InlineData("PlayGunSound", "Pistol")]
    [InlineData("PlayRifleSound", "Rifle")]
    [InlineData("PlayShotgunSound", "Shotgun")]
    [InlineData("PlayMachineGunSound", "MachineGun")]
    public void Each_effect_is_a_full_volume_one_shot_of_its_clip_at_a_pitch_near_one(string operation, string clip)
    {
        using var f = new EffectsFixture();
        f.Source!.volume = 0.7f;
        Rng.Seed(11);
        var pitch = Rng.Range(0.9f, 1.1f);
        // Seeding again rewinds the generator, so the manager's first draw equals the pitch drawn
        // above.
        Rng.Seed(11);

        // The method is found by its name as a string, so renaming an effect fails here at run
        // time and not at compile time.
        typeof(SoundManager).GetMethod(operation)!.Invoke(f.Manager, null);

        var play = Assert.Single(f.Device.Plays);
        Assert.Equal((clip, 0.7f, true, "SoundManager"), (play.Clip.Name, play.Volume, play.OneShot, play.SourceName));
        Assert.Equal(pitch, play.Pitch, 6);
        Assert.InRange(play.Pitch, 0.9f, 1.1f);
    }

    [Fact]
    public void Two_explosions_in_one_frame_both_sound_and_the_source_keeps_the_last_pitch()
    {
        using var f = new EffectsFixture();
        Rng.Seed(5);
        // Tuple elements are evaluated left to right, so first is the draw for the first explosion
        // and second the next one.
        var (first, second) = (Rng.Range(0.9f, 1.1f), Rng.Range(0.9f, 1.1f));
        Rng.Seed(5);

        f.Manager.PlayExplosionSound();
        f.Manager.PlayExplosionSound();
        f.World.RunFrame(Frame);

        Assert.Equal(["Explosion", "Explosion"], f.Device.Plays.Select(p => p.Clip.Name));
        Assert.Equal(first, f.Device.Plays[0].Pitch, 6);
        Assert.Equal(second, f.Source!.pitch, 6);
        Assert.Equal(2, f.Device.Voices.Count);
        // The pitch belongs to the shared source: the first explosion now sounds at the second's.
        Assert.All(f.Device.Voices, v => Assert.Equal(second, v.Pitch, 6));
    }

    [Fact]
    public void A_blood_splash_is_a_random_variant_at_the_given_volume_drawn_before_its_pitch()
    {
        using var f = new EffectsFixture();
        var heard = new HashSet<string>();
        for (var seed = 0; seed < 30; seed++)
        {
            Rng.Seed(seed);
            // The variant index is drawn before the pitch, and the upper bound 3 is exclusive:
            // index 0 gives Blood1 and index 2 gives Blood3.
            var index = Rng.Range(0, 3);
            var pitch = Rng.Range(0.9f, 1.1f);
            Rng.Seed(seed);
            f.Device.ClearPlays();

            f.Manager.PlayBloodSound(0.5f);

            var play = Assert.Single(f.Device.Plays);
            Assert.Equal($"Blood{index + 1}", play.Clip.Name);
            Assert.Equal((0.5f, true), (play.Volume, play.OneShot));
            Assert.Equal(pitch, play.Pitch, 6);
            heard.Add(play.Clip.Name);
        }

        // Across the 30 seeds each variant must turn up at least once, so a manager stuck on one
        // clip fails.
        Assert.Equal(["Blood1", "Blood2", "Blood3"], heard.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void The_instance_is_the_started_manager_of_the_current_level()
    {
        using var world = new World();
        SoundManager first = null!, second = null!;
        world.LoadSceneNow("Level1", 0, w => first = AddManager(w));
        // Loading the scene only creates the manager; Instance is set when the next frame starts
        // it.
        Assert.Null(SoundManager.Instance);

        world.RunFrame(Frame);
        Assert.Same(first, SoundManager.Instance);
        Assert.Same(first.GetComponent<AudioSource>(), first.source);

        world.LoadSceneNow("Level2", 1, w => second = AddManager(w));
        world.RunFrame(Frame);
        Assert.True(first.IsDestroyed);
        Assert.Same(second, SoundManager.Instance);

        // The empty scene brings no manager of its own, so Instance must go back to null when the
        // old one is destroyed with its level.
        world.LoadSceneNow("Menu", 2, _ => { });
        Assert.Null(SoundManager.Instance);
    }

    [Fact]
    public void Missing_blood_clips_or_source_are_reported_once_and_silence_only_that_effect()
    {
        using (var f = new EffectsFixture())
        {
            f.Manager.BloodSounds = [];

            f.Manager.PlayBloodSound(1f);
            // The second call shows that the error is logged once only: Assert.Single below fails
            // on a repeat.
            f.Manager.PlayBloodSound(1f);
            f.Manager.PlayGunSound();

            Assert.Equal(["Pistol"], f.Device.Plays.Select(p => p.Clip.Name));
            Assert.Contains("add clips to BloodSounds", Assert.Single(f.Log.Errors), StringComparison.Ordinal);
        }

        using (var f = new EffectsFixture(withSource: false))
        {
            // Two different effects share the one missing source, and still a single error is
            // expected.
            f.Manager.PlayExplosionSound();
            f.Manager.PlayGunSound();

            Assert.Empty(f.Device.Plays);
            Assert.Contains("add an AudioSource", Assert.Single(f.Log.Errors), StringComparison.Ordinal);
        }
    }

    private static SoundManager AddManager(World world)
    {
        var obj = new SceneObject(world, "SoundManager");
        obj.AddComponent<AudioSource>().playOnAwake = false;
        return obj.AddComponent<SoundManager>();
    }
}
