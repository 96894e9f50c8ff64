/*
 * Checks what SoundManager does when sounds are played, stopped and queried by name. Each test
 * builds a PoolFixture, calls the pool, and reads the outcome from three places: the source list
 * on the sound record, the plays and voices of the recording device, and the recorded warnings.
 * Time passes only when a test runs frames, so checks made straight after a call show its
 * immediate effect, while source objects are seen to disappear after later frames.
 */
using System.Numerics;
using Shatterdoll.Engine;
using PoolSound = Shardwell.Sound;

namespace Shardwell.Tests.Sound;

public sealed class SoundPoolPlayTests
{
    private const float Frame = 0.05f;

    [Fact]
    public void The_pool_gets_its_one_shot_clips_ready_when_it_starts_and_leaves_looping_ones_to_stream()
    {
        var hit = PoolFixture.Sound("Destruction1");
        var hum = PoolFixture.Sound("Hum", loop: true);
        using var f = new PoolFixture(hit, hum, new PoolSound { name = "Silent" });
        // Nothing is prepared when the pool is added, since the fixture assigns the sounds only
        // after that; preparation has to wait for the first frame.
        Assert.Empty(f.Device.Prepared);

        f.World.RunFrame(Frame);

        // The looping sound and the entry without a clip are both passed over, the latter without
        // an exception.
        Assert.Equal([hit.clip!], f.Device.Prepared);
    }

    [Fact]
    public void Positioned_hits_overlap_at_the_hit_point_at_scaled_volume_with_their_own_pitches()
    {
        var effects = new AudioMixerGroup("Effects");
        var sound = PoolFixture.Sound("Destruction1");
        (sound.volume, sound.pitch, sound.pitchRandomize, sound.use3Daudio, sound.maxDis, sound.group) = (0.8f, 1.2f, 0.1f, true, 40f, effects);
        using var f = new PoolFixture(sound);
        var hit = new Vector3(3, 1, -2);
        // Heard from the hit point itself, the spatial fade leaves the volume as set.
        new SceneObject(f.World, "Ears") { Node = { Position = hit } }.AddComponent<AudioListener>();
        // A fixed seed keeps the random pitches, and with them the inequality check below, the
        // same on each run.
        Rng.Seed(7);

        f.Pool.Play("Destruction1", "Game", true, hit, true, 0.5f);
        f.Pool.Play("Destruction1", "Game", true, hit, true, 0.5f);

        Assert.Equal(2, sound.source.Count);
        foreach (var s in sound.source)
        {
            Assert.Equal("Destruction1 source", s.Name);
            Assert.Same(f.Pool.Node, s.Node.Parent);
            // The pool stands at (10, 0, 0) and is turned by 1 radian, so this holds only if the
            // hit is taken as a world point and not as an offset from the pool.
            Assert.True(Vector3.Distance(hit, s.Node.Position) < 1e-4f, $"source at {s.Node.Position}");
            Assert.Equal(Quaternion.Identity, s.Node.LocalRotation);
            // The sound's volume times the scale passed to Play: 0.8 * 0.5 = 0.4.
            Assert.Equal(0.4f, s.volume, 5);
            // The base pitch 1.2 with 0.1 of spread to either side.
            Assert.InRange(s.pitch, 1.1f, 1.3f);
            Assert.Equal((1f, AudioRolloffMode.Linear, 40f, false), (s.spatialBlend, s.rolloffMode, s.maxDistance, s.loop));
            Assert.Same(effects, s.outputAudioMixerGroup);
        }

        // Each source draws a pitch of its own, so overlapping hits do not sound identical.
        Assert.NotEqual(sound.source[0].pitch, sound.source[1].pitch);
        Assert.Equal(2, f.Device.Plays.Count);
        for (var i = 0; i < 2; i++)
        {
            var play = f.Device.Plays[i];
            Assert.Equal("Destruction1", play.Clip.Name);
            Assert.Equal(0.4f, play.Volume, 4);
            // Plays are recorded in the order of the calls, so index i is the same hit in both
            // lists.
            Assert.Equal(sound.source[i].pitch, play.Pitch, 5);
            Assert.True(Vector3.Distance(hit, play.Position) < 1e-4f, $"played at {play.Position}");
        }

        // The tag is kept on the sound record and not on the single source.
        Assert.Equal("Game", sound.auth);
    }

    [Fact]
    public void Shorter_forms_play_at_the_pool_with_the_base_settings_and_stay_unpositioned()
    {
        var sound = PoolFixture.Sound("Crack");
        (sound.volume, sound.pitch, sound.pitchRandomize, sound.use3Daudio, sound.maxDis) = (0.6f, 0.9f, 0.3f, true, 25f);
        using var f = new PoolFixture(sound);

        f.Pool.Play("Crack", "Menu");
        f.Pool.Play("Crack", "Game", ignoreExisting: true);

        Assert.Equal(2, sound.source.Count);
        Assert.All(sound.source, s =>
        {
            Assert.Equal(Vector3.Zero, s.Node.LocalPosition);
            Assert.Equal(Quaternion.Identity, s.Node.LocalRotation);
            // The record asks for 3D audio and a pitch spread of 0.3, but the short forms use
            // neither: the pitch is exactly 0.9 and the blend 0. Rolloff and distance are still
            // copied.
            Assert.Equal((0.6f, 0.9f, 0f, AudioRolloffMode.Linear, 25f), (s.volume, s.pitch, s.spatialBlend, s.rolloffMode, s.maxDistance));
        });
        Assert.All(f.Device.Plays, p => Assert.True(Vector3.Distance(PoolFixture.PoolPosition, p.Position) < 1e-4f));
        // Two plays gave two tags, and the later one replaced "Menu".
        Assert.Equal("Game", sound.auth);
    }

    [Fact]
    public void A_refused_play_waits_until_the_earlier_source_object_is_removed_a_tenth_after_its_clip()
    {
        var sound = PoolFixture.Sound("Crack", seconds: 0.5f);
        using var f = new PoolFixture(sound);

        f.Pool.Play("Crack", "Game", ignoreExisting: false);
        f.Pool.Play("Crack", "Game", ignoreExisting: false);
        // The second call is refused because the first source still exists, so the device saw a
        // single play.
        Assert.Single(f.Device.Plays);

        // The clip has ended, but its object lingers for 0.1 s and the sound still counts as playing.
        f.World.RunFor(0.55f, Frame);
        Assert.Empty(f.Device.Voices);
        Assert.Single(f.SourceObjects());
        Assert.True(f.Pool.IsPlaying("Crack"));
        f.Pool.Play("Crack", "Game", ignoreExisting: false);
        Assert.Single(f.Device.Plays);

        // 0.55 + 0.1 = 0.65 s is past the removal time of 0.6 s, which is the 0.5 s clip plus the
        // 0.1 s of lingering.
        f.World.RunFor(0.1f, Frame);
        Assert.Empty(f.SourceObjects());
        Assert.False(f.Pool.IsPlaying("Crack"));
        // The record's list drops the removed source too; otherwise the next play without overlap
        // would still be refused.
        Assert.Empty(sound.source);

        f.Pool.Play("Crack", "Game", ignoreExisting: false);
        Assert.Equal(2, f.Device.Plays.Count);
    }

    [Fact]
    public void A_looping_sound_lives_until_stopped()
    {
        var sound = PoolFixture.Sound("Hum", seconds: 0.2f, loop: true);
        using var f = new PoolFixture(sound);

        f.Pool.Play("Hum", "Game");
        // One second is five times the 0.2 s clip, long enough for a source that did not loop to
        // be removed.
        f.World.RunFor(1f, Frame);

        Assert.True(f.Pool.IsPlaying("Hum"));
        Assert.Single(f.Device.Voices);
        // There is one play with the loop flag set, so the repeats come from the device and not
        // from new calls to Play.
        Assert.True(Assert.Single(f.Device.Plays).Loop);

        f.Pool.Stop("Hum");
        Assert.False(f.Pool.IsPlaying("Hum"));
        // The voice falls silent within the call; the source object is only checked after the next
        // frame.
        Assert.Empty(f.Device.Voices);
        f.World.RunFrame(Frame);
        Assert.Empty(f.SourceObjects());
    }

    [Fact]
    public void A_tagged_stop_acts_only_on_the_tag_of_the_last_play()
    {
        var sound = PoolFixture.Sound("Crack", seconds: 2f);
        using var f = new PoolFixture(sound, PoolFixture.Sound("Other", seconds: 2f));
        f.Pool.Play("Crack", "Game");
        f.Pool.Play("Crack", "Game");
        f.Pool.Play("Other", "Game");

        f.Pool.Stop("Crack", "Menu");
        // Tags are compared exactly, so "game" does not match "Game", and neither of these two
        // stops does anything.
        f.Pool.Stop("Crack", "game");
        Assert.Equal(2, sound.source.Count);
        // Two voices of "Crack" and one of "Other".
        Assert.Equal(3, f.Device.Voices.Count);

        f.Pool.Stop("Crack", "Game");
        // One matching stop ends both overlapping sources of the sound and leaves other sounds
        // with the same tag alone.
        Assert.False(f.Pool.IsPlaying("Crack"));
        Assert.True(f.Pool.IsPlaying("Other"));
        Assert.Equal("Other", Assert.Single(f.Device.Voices).Clip.Name);
        f.World.RunFrame(Frame);
        Assert.Equal(["Other source"], f.SourceObjects().Select(o => o.Name));

        // The tag is the last request's: after a "Menu" play, a "Game" stop no longer acts.
        f.Pool.Play("Crack", "Game");
        f.Pool.Play("Crack", "Menu");
        f.Pool.Stop("Crack", "Game");
        // Both stay, even the one started as "Game", because the comparison uses the record's
        // single tag, now "Menu".
        Assert.Equal(2, sound.source.Count);
    }

    [Fact]
    public void IsPlayingArray_answers_in_order_and_stops_at_a_missing_name()
    {
        using var f = new PoolFixture(PoolFixture.Sound("Quiet"), PoolFixture.Sound("Loud"));
        f.Pool.Play("Loud", "Game");

        // One playing name is enough, wherever it stands in the list.
        Assert.True(f.Pool.IsPlayingArray(["Quiet", "Loud"]));
        Assert.False(f.Pool.IsPlayingArray(["Quiet"]));
        Assert.False(f.Pool.IsPlayingArray([]));
        Assert.Empty(f.Log.Warnings);

        // "Loud" is still playing, but the unknown name before it ends the search with false and a
        // single warning.
        Assert.False(f.Pool.IsPlayingArray(["Nope", "Loud"]));
        Assert.Equal(["Sound whit name Nope not found!"], f.Log.Warnings);
    }

    [Fact]
    public void Every_operation_on_an_unknown_name_warns_and_plays_nothing()
    {
        // Names are exact: the case differs here.
        using var f = new PoolFixture(PoolFixture.Sound("Destruction1"));
        var calls = new Action[]
        {
            () => f.Pool.Play("destruction1", "Game"),
            () => f.Pool.Play("destruction1", "Game", ignoreExisting: true),
            () => f.Pool.Play("destruction1", "Game", true, Vector3.One, true, 1f),
            () => f.Pool.Stop("destruction1"),
            () => f.Pool.Stop("destruction1", "Game"),
            () => Assert.False(f.Pool.IsPlaying("destruction1")),
        };

        foreach (var call in calls)
        {
            // Cleared before each call, so each must produce exactly one warning of its own.
            f.Log.Clear();
            call();
            Assert.Equal(["Sound whit name destruction1 not found!"], f.Log.Warnings);
        }

        Assert.Empty(f.Device.Plays);
        // Sources are children of the pool, so an empty list shows that no object was left behind.
        Assert.Empty(f.Pool.Node.Children);
    }

    [Fact]
    public void A_sound_without_a_clip_warns_and_makes_no_source()
    {
        using var f = new PoolFixture(new PoolSound { name = "Empty" });

        f.Pool.Play("Empty", "Game", true, Vector3.One, true, 1f);

        Assert.Empty(f.Pool.Node.Children);
        Assert.False(f.Pool.IsPlaying("Empty"));
        // Only the sound's name and the words "no clip" are required, so the rest of the message
        // may change.
        Assert.Contains(f.Log.Warnings, w => w.Contains("'Empty'", StringComparison.Ordinal) && w.Contains("no clip", StringComparison.Ordinal));
    }
}
