/*
 * Checks which music object survives when scenes change, and that a muted or surplus one makes no
 * sound. Most tests build the object by hand in a bare world and read the NullAudioDevice's list
 * of plays, which shows even a sound that was stopped at once. MusicManager keeps its instance and
 * source in static members, so they carry over from scene to scene and must be cleared after each
 * test. Two further tests cover the censoring component and the game's own music template.
 */
using Shatterdoll.Engine;

namespace Shatterdoll.Tests.Shell;

public sealed class MusicTests : IDisposable
{
    private readonly SettingsScope settings = new();
    private readonly World world = new();
    private readonly NullAudioDevice device = new();
    /// <summary>
    /// The clip is 441 zero samples at 44100 a second, or 10 ms. That is shorter than one 0.02 s
    /// frame, so the objects below loop it.
    /// </summary>
    private readonly AudioClip clip = AudioClip.Create("Music", new float[441], 1, 44100);

    public MusicTests() => world.AddSystem(new AudioSystem(device));

    /// <summary>
    /// The static instance is cleared first, while the world that holds its object is still alive;
    /// otherwise the next test would begin with music already present.
    /// </summary>
    public void Dispose()
    {
        MusicManager.DestroyInstance();
        world.Dispose();
        settings.Dispose();
    }

    private SceneObject MusicObject(World w)
    {
        var obj = new SceneObject(w, "Music");
        // In the order of the game's music template.
        obj.AddComponent<DisableMusic>();
        // The manager is added before the source, so any change to this order also changes what
        // the tests say about hiding in time.
        obj.AddComponent<MusicManager>();
        var source = obj.AddComponent<AudioSource>();
        source.clip = clip;
        source.loop = true;
        return obj;
    }

    [Fact]
    public void The_first_music_object_plays_on_across_scenes_and_later_ones_remove_themselves()
    {
        SceneObject? first = null;
        world.LoadSceneNow("One", 0, w => first = MusicObject(w));
        world.RunFrame(0.02f);
        Assert.Same(first!.GetComponent<MusicManager>(), MusicManager.instance);
        Assert.True(MusicManager.source!.IsPlaying);

        SceneObject? second = null;
        // Forgets the first object's own start, so that a play found later can only have come
        // after the second scene began to load.
        device.ClearPlays();
        world.LoadSceneNow("Two", 1, w => second = MusicObject(w));
        // The source is fetched before the frame runs, because its object is destroyed by the end
        // of it.
        var newcomer = second!.GetComponent<AudioSource>()!;
        world.RunFrame(0.02f);

        // The newcomer hid before its source could sound even a blip over the music playing.
        Assert.Empty(device.Plays);
        Assert.False(first.IsDestroyed);
        Assert.True(second.IsDestroyed);
        Assert.False(newcomer.IsPlaying);
        Assert.Same(first.GetComponent<MusicManager>(), MusicManager.instance);
        Assert.True(MusicManager.source.IsPlaying);
    }

    [Fact]
    public void Switching_music_off_leaves_it_playing_until_the_next_level_starts_silent()
    {
        SceneObject? first = null;
        world.LoadSceneNow("One", 0, w => first = MusicObject(w));
        world.RunFrame(0.02f);

        // The setting is read when a music object starts, not while it plays, so the running music
        // is expected to go on.
        Settings.Music = false;
        world.RunFrame(0.02f);
        Assert.True(MusicManager.source!.IsPlaying);

        // Loading a level removes the music first; the new level's music object sees the setting
        // and hides before its source could send out as much as a blip.
        MusicManager.DestroyInstance();
        device.ClearPlays();
        SceneObject? second = null;
        world.LoadSceneNow("Two", 1, w => second = MusicObject(w));
        world.RunFrame(0.02f);

        Assert.Empty(device.Plays);
        Assert.True(first!.IsDestroyed);
        // A muted object is only deactivated, unlike the surplus one in the test above, which is
        // destroyed. It never becomes the instance, so both static members stay null.
        Assert.False(second!.ActiveSelf);
        Assert.False(second.GetComponent<AudioSource>()!.IsPlaying);
        Assert.Null(MusicManager.instance);
        Assert.Null(MusicManager.source);

        // Music back on: the next level plays again.
        Settings.Music = true;
        SceneObject? third = null;
        world.LoadSceneNow("Three", 2, w => third = MusicObject(w));
        world.RunFrame(0.02f);
        Assert.Same(third!.GetComponent<MusicManager>(), MusicManager.instance);
        Assert.True(MusicManager.source!.IsPlaying);
    }

    /// <summary>
    /// Neither call finds an instance, and both must return without throwing, since callers use
    /// this as cleanup whether or not music was started.
    /// </summary>
    [Fact]
    public void DestroyInstance_without_music_does_nothing()
    {
        MusicManager.DestroyInstance();
        MusicManager.DestroyInstance();
        Assert.Null(MusicManager.instance);
    }

    [Fact]
    public void Censored_content_hides_itself_only_in_a_censored_build()
    {
        var plain = new SceneObject(world, "Gore");
        plain.AddComponent<CensorRemove>();
        world.RunFrame(0.02f);
        Assert.True(plain.ActiveSelf);

        // The flag is set before the second object exists, because the component decides as it
        // starts. The first object has already passed its check and plays no further part.
        Settings.Censored = true;
        var censored = new SceneObject(world, "Gore2");
        censored.AddComponent<CensorRemove>();
        world.RunFrame(0.02f);
        Assert.False(censored.ActiveSelf);
    }

    [Fact]
    public void The_games_music_object_loops_the_music_clip()
    {
        using var game = new GameContent();
        game.Place("Shell/Music");
        game.World.RunFrame(0.02f);

        Assert.NotNull(MusicManager.instance);
        Assert.Equal("Music", MusicManager.source!.clip!.Name);
        Assert.True(MusicManager.source.loop);
        Assert.True(MusicManager.source.IsPlaying);
        // This mark lets the object live through a scene load; without it the music would end with
        // the scene that placed it.
        Assert.True(MusicManager.instance.SceneObject.IsKeptAcrossScenes);
    }
}
