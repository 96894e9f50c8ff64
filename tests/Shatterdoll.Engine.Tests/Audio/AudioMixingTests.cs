/*
 * Checks the volume and pan AudioSystem works out for a source, and what happens to voices when
 * the output device changes. The mixing tests place a source, and mostly a listener, in a fresh
 * World and call Mix directly, so no frame has to run. The device test does advance the world,
 * because the playback position it compares depends on elapsed time. NullAudioDevice keeps its
 * voices in a list that can be inspected.
 */
using System.Numerics;

namespace Shatterdoll.Engine.Tests.Audio;

public class AudioMixingTests
{
    /// <summary>
    /// The minimum distance is 2 and the maximum 10. Linear falls from 1 to 0 between them: at 6 it
    /// is (10 - 6) / (10 - 2) = 0.5. Logarithmic is minimum over distance, 2 / 4 = 0.5, and stops
    /// falling at the maximum, so 100 still gives 2 / 10 = 0.2.
    /// </summary>
    [Theory]
    [InlineData(AudioRolloffMode.Linear, 0.5f, 1f)]
    [InlineData(AudioRolloffMode.Linear, 2f, 1f)]
    [InlineData(AudioRolloffMode.Linear, 6f, 0.5f)]
    [InlineData(AudioRolloffMode.Linear, 10f, 0f)]
    [InlineData(AudioRolloffMode.Linear, 50f, 0f)]
    [InlineData(AudioRolloffMode.Logarithmic, 1f, 1f)]
    [InlineData(AudioRolloffMode.Logarithmic, 4f, 0.5f)]
    [InlineData(AudioRolloffMode.Logarithmic, 100f, 0.2f)]
    public void Rolloff_by_distance(AudioRolloffMode mode, float distance, float expected)
    {
        Assert.Equal(expected, AudioSystem.Rolloff(mode, distance, 2f, 10f), 5);
    }

    /// <summary>
    /// The blend moves from full volume to the faded one. At distance 6 the linear fade is 0.5, so
    /// a blend of 0.5 gives halfway between 1 and 0.5, which is 0.75. With blend 0 distance has no
    /// effect, even far past the maximum.
    /// </summary>
    [Theory]
    [InlineData(1f, 6f, 0.5f)]
    [InlineData(0.5f, 6f, 0.75f)]
    [InlineData(0f, 60f, 1f)]
    [InlineData(1f, 60f, 0f)]
    public void Spatial_blend_mixes_flat_and_faded_volume(float blend, float distance, float expected)
    {
        using var world = new World();
        var audio = world.AddSystem(new AudioSystem(new NullAudioDevice()));
        new SceneObject(world, "Camera").AddComponent<AudioListener>();
        var source = new SceneObject(world, "Source").AddComponent<AudioSource>();
        source.Node.Position = new Vector3(0, 0, distance);
        (source.rolloffMode, source.minDistance, source.maxDistance, source.spatialBlend) = (AudioRolloffMode.Linear, 2f, 10f, blend);

        Assert.Equal(expected, audio.Mix(source, 1f).Volume, 5);
    }

    [Fact]
    public void Pan_follows_the_source_direction_in_the_listener_frame()
    {
        using var world = new World();
        var audio = world.AddSystem(new AudioSystem(new NullAudioDevice()));
        var listener = new SceneObject(world, "Camera").AddComponent<AudioListener>();
        var source = new SceneObject(world, "Source").AddComponent<AudioSource>();
        source.spatialBlend = 1f;

        source.Node.Position = new Vector3(3, 0, 0);
        // The listener sits unrotated, so a source along +x is fully to the right.
        Assert.Equal(1f, audio.Mix(source, 1f).Pan, 4);

        // Turned a quarter about y, the listener has that source straight ahead or behind: centred.
        listener.Node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        Assert.Equal(0f, audio.Mix(source, 1f).Pan, 4);

        source.Node.Position = new Vector3(-3, 0, 0);
        listener.Node.LocalRotation = Quaternion.Identity;
        source.spatialBlend = 0.5f;
        source.panStereo = 0.5f;
        // The source is now fully left, -1, and panStereo asks for 0.5. A spatial blend of 0.5
        // lands halfway between them: (0.5 - 1) / 2 = -0.25.
        Assert.Equal(-0.25f, audio.Mix(source, 1f).Pan, 4);
    }

    [Fact]
    public void Without_a_listener_spatial_sounds_play_unfaded_and_say_so_once()
    {
        using var world = new World();
        var audio = world.AddSystem(new AudioSystem(new NullAudioDevice()));
        var source = new SceneObject(world, "Source").AddComponent<AudioSource>();
        source.Node.Position = new Vector3(0, 0, 1000);
        source.spatialBlend = 1f;
        using var log = Log.Record();

        // Mixed twice on purpose: the volume stays 1 both times, yet the log may hold a single
        // warning.
        Assert.Equal(1f, audio.Mix(source, 1f).Volume);
        Assert.Equal(1f, audio.Mix(source, 1f).Volume);
        Assert.Single(log.Warnings);
    }

    [Fact]
    public void Switching_device_carries_the_playing_clip_over_from_where_it_was()
    {
        using var world = new World();
        var first = new NullAudioDevice();
        var audio = world.AddSystem(new AudioSystem(first));
        var source = new SceneObject(world, "Music").AddComponent<AudioSource>();
        (source.clip, source.loop) = (SoundFiles.Clip("Song", 5f), true);
        source.Play();
        source.PlayOneShot(SoundFiles.Clip("Click", 5f));
        // Both clips last 5 seconds, so both are still sounding when the device is switched after
        // one second.
        world.RunFor(1f);

        var second = new NullAudioDevice();
        audio.UseDevice(second);

        Assert.Empty(first.Voices);
        // Only the source's own clip moves, with its loop flag and a start time of about 1 second;
        // the one-shot is dropped.
        var moved = second.Voices.Single();
        Assert.Equal(("Song", true), (moved.Clip.Name, moved.Start.Loop));
        Assert.Equal(1f, moved.Start.StartTime, 2);
        Assert.True(source.IsPlaying);
        // Stopping through the source must reach the voice on the new device, which shows that the
        // source follows the moved voice.
        source.Stop();
        Assert.Empty(second.Voices);
    }
}
