/*
 * Checks the playback life of an AudioSource: starting, overlapping, restarting, stopping and
 * following its settings. Setup puts one source into a world whose AudioSystem plays on a
 * NullAudioDevice, and the tests then step the world by hand, so game time is exact. Plays on the
 * device is the log of sounds started, while Voices holds those still sounding. Settings changed
 * during playback are checked after a further frame, since that is when the voices take them over.
 */
using System.Numerics;

namespace Shatterdoll.Engine.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the recorded plays and voices
    /// are not shared between tests.
    /// </summary>
    private readonly NullAudioDevice device = new();

    /// <summary>
    /// The caller owns the returned world and must dispose it, which the tests do with a using
    /// variable.
    /// </summary>
    private (World World, AudioSource Source) Setup(Vector3 position = default)
    {
        var world = new World();
        world.AddSystem(new AudioSystem(device));
        var obj = new SceneObject(world, "Speaker");
        obj.Node.Position = position;
        var source = obj.AddComponent<AudioSource>();
        return (world, source);
    }

    [Fact]
    public void Play_records_the_sound_and_ends_it_after_length_over_pitch()
    {
        var (world, source) = Setup(new Vector3(1, 2, 3));
        using var _ = world;
        // Five frames of 0.02 seconds put the clock at 0.1, which the recorded GameTime must show.
        world.RunFrames(5, 0.02f);
        source.clip = SoundFiles.Clip("Hit", 0.5f);
        source.volume = 0.8f;
        source.pitch = 2f;

        source.Play();

        var play = Assert.Single(device.Plays);
        Assert.Equal(("Hit", 0.8f, 2f, new Vector3(1, 2, 3), false), (play.Clip.Name, play.Volume, play.Pitch, play.Position, play.OneShot));
        Assert.Equal(0.1f, play.GameTime, 4);
        Assert.True(source.IsPlaying);

        // 0.5 s at double speed lasts 0.25 s of game time.
        world.RunFor(0.24f, 0.02f);
        Assert.True(source.IsPlaying);
        // Brings the time since Play to 0.26 seconds, just past the 0.25 at which the sound ends.
        world.RunFor(0.02f, 0.02f);
        Assert.False(source.IsPlaying);
        Assert.Empty(device.Voices);
    }

    [Fact]
    public void One_shots_overlap_and_follow_the_source_pitch()
    {
        var (world, source) = Setup();
        using var _ = world;
        var boom = SoundFiles.Clip("Boom", 1f);

        source.pitch = 0.9f;
        source.PlayOneShot(boom);
        source.pitch = 1.1f;
        source.PlayOneShot(boom, 0.5f);
        // The pitch set after the first one-shot reaches its voice when this frame runs.
        world.RunFrame(0.02f);

        Assert.Equal(2, device.Voices.Count);
        // The second argument of PlayOneShot scales the volume of that one sound, so the two plays
        // differ although the source did not change.
        Assert.Equal([1f, 0.5f], device.Plays.Select(p => p.Volume));
        // The pitch belongs to the source: the earlier one-shot now plays at the latest pitch too.
        Assert.All(device.Voices, v => Assert.Equal(1.1f, v.Pitch, 5));
        Assert.True(source.IsPlaying);

        // Stop ends one-shots as well, unlike Play, which leaves them sounding.
        source.Stop();
        world.RunFrame(0.02f);
        Assert.False(source.IsPlaying);
        Assert.Empty(device.Voices);
    }

    [Fact]
    public void Play_restarts_the_clip_but_leaves_one_shots()
    {
        var (world, source) = Setup();
        using var _ = world;
        source.clip = SoundFiles.Clip("Loop", 0.1f);
        source.loop = true;

        source.PlayOneShot(SoundFiles.Clip("Shot", 1f));
        source.Play();
        // The looping clip lasts 0.1 seconds, so by now it has gone round about three times and is
        // still playing.
        world.RunFor(0.3f);
        source.Play();
        world.RunFrame(0.02f);

        // The old loop voice was replaced, not joined: one loop and one one-shot remain, although
        // three plays were started in all.
        Assert.Equal(2, device.Voices.Count);
        // Only one frame of 0.02 seconds has passed since the restart, so the position is near the
        // beginning.
        Assert.True(device.Voices.Single(v => v.Clip.Name == "Loop").Time < 0.05f);
        Assert.Equal(3, device.Plays.Count);
    }

    [Fact]
    public void Disabling_or_destroying_the_object_stops_its_sound()
    {
        var (world, source) = Setup();
        using var _ = world;
        source.clip = SoundFiles.Clip("Hum", 5f);
        source.loop = true;
        source.Play();

        source.SceneObject.SetActive(false);
        // Deactivating silences the source at once, with no frame run in between.
        Assert.Empty(device.Voices);

        source.SceneObject.SetActive(true);
        Assert.Single(device.Voices); // play on awake, every time it is enabled
        world.Destroy(source.SceneObject);
        // Destroy is followed by a frame before the check, so this does not promise that the sound
        // stops within the call.
        world.RunFrame(0.02f);
        Assert.Empty(device.Voices);
    }

    [Fact]
    public void Play_without_clip_or_while_disabled_warns_and_plays_nothing()
    {
        var (world, source) = Setup();
        using var _ = world;
        using var log = Log.Record();

        // No clip is set yet, which gives the first warning; the one-shot on the disabled source
        // gives the second. Neither call may throw or reach the device.
        source.Play();
        source.clip = SoundFiles.Clip("A", 1f);
        source.Enabled = false;
        source.PlayOneShot(source.clip);

        Assert.Empty(device.Plays);
        Assert.Equal(2, log.Warnings.Count());
        Assert.Contains("no clip", log.Warnings.First());
    }

    [Fact]
    public void Time_starts_play_at_an_offset_and_reads_the_position()
    {
        var (world, source) = Setup();
        using var _ = world;
        source.clip = SoundFiles.Clip("Song", 2f);

        // Set before Play, time is the start offset; read during playback, it is the current
        // position.
        source.time = 1.5f;
        source.Play();
        world.RunFor(0.2f);

        Assert.Equal(1.5f, device.Plays[0].StartTime);
        Assert.Equal(1.7f, source.time, 3);
        // 1.5 + 0.2 + 0.32 = 2.02 seconds, just past the end of the 2-second clip.
        world.RunFor(0.32f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Group_volume_mute_and_master_volume_scale_every_voice()
    {
        var (world, source) = Setup();
        using var _ = world;
        var group = new AudioMixerGroup("Effects", 0.5f);
        source.outputAudioMixerGroup = group;
        source.volume = 0.8f;
        source.PlayOneShot(SoundFiles.Clip("A", 5f), 0.5f);

        world.RunFrame(0.02f);
        // Source, one-shot and group volume multiply: 0.8 * 0.5 * 0.5 = 0.2.
        Assert.Equal(0.2f, device.Voices.Single().Volume, 5);

        group.Volume = 1f;
        world.GetSystem<AudioSystem>()!.MasterVolume = 0.5f;
        world.RunFrame(0.02f);
        // The group is now at 1 and the master at 0.5, so the product is again 0.2; it would be
        // 0.4 if the master were ignored.
        Assert.Equal(0.2f, device.Voices.Single().Volume, 5);

        source.mute = true;
        world.RunFrame(0.02f);
        Assert.Equal(0f, device.Voices.Single().Volume);
        // Mute only brings the voice to volume 0; the sound keeps running and can be heard again
        // later.
        Assert.True(source.IsPlaying);
    }
}
