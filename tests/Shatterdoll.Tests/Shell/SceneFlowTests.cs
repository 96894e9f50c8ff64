/*
 * Loads the game's scenes headless and checks what survives a scene change and what sets off the
 * restart hint. Each test loads a scene by name, advances the world in 0.02 s frames through Run
 * and drives objects it looks up in the scene. The active scene and the music are static state, so
 * Dispose clears the music instance after each test.
 */
using System.Numerics;
using Shatterdoll.Engine;

namespace Shatterdoll.Tests.Shell;

public sealed class SceneFlowTests : IDisposable
{
    /// <summary>
    /// Declared first because fields are initialised in order: the fresh settings store is in place
    /// before the game content is built.
    /// </summary>
    private readonly SettingsScope settings = new();
    private readonly GameContent game = new();

    public void Dispose()
    {
        MusicManager.DestroyInstance();
        game.Dispose();
        settings.Dispose();
    }

    [Fact]
    public void Restarting_keeps_the_music_playing_on_and_loading_a_level_starts_that_levels_own()
    {
        SceneManager.LoadSceneNow("Level1");
        Run(0.5f);
        var music = MusicManager.instance!;
        var before = MusicManager.source!.time;
        // This value tells a restart from a fresh start: with about 0.5 s played, a track begun
        // anew would stand near 0.3 s after the next run, not near 0.8 s.
        Assert.True(before > 0.3f, $"{before}");

        game.World.FindObjectOfType<CanvasController>()!.RestartLevel();
        Run(0.3f);
        Assert.Equal("Level1", SceneManager.ActiveSceneName);
        Assert.Same(music, MusicManager.instance);
        Assert.True(MusicManager.source!.IsPlaying);
        // No gap: the same playback went on through the reload.
        Assert.InRange(MusicManager.source.time, before + 0.25f, before + 0.35f);

        // R restarts too, the same way.
        game.Script.PressKey(Key.R);
        game.World.RunFrame(0.02f);
        game.Script.ReleaseAll();
        Run(0.1f);
        Assert.Same(music, MusicManager.instance);

        // ShowLevels goes back to the title, whose music is a new object starting from zero,
        // unlike the restarts above.
        game.World.FindObjectOfType<OverlayMenu>()!.ShowLevels();
        game.World.RunFrame(0.02f);
        Run(0.1f);
        Assert.Equal(SceneFlow.TitleScene, SceneManager.ActiveSceneName);
        Assert.True(music.IsDestroyed);
        Assert.NotSame(music, MusicManager.instance);
        Assert.True(MusicManager.source!.IsPlaying);
        Assert.InRange(MusicManager.source.time, 0f, 0.2f);
    }

    [Fact]
    public void Loading_a_level_with_music_off_or_without_a_music_object_loads_it_silent()
    {
        SceneManager.LoadSceneNow("Title");
        Run(0.1f);
        // Switched off only now, so the title has already brought in a music object for the load
        // to drop.
        Settings.Music = false;
        var loader = game.World.FindObjectOfType<LoadLevel>()!;
        loader.Load("Level1");
        Run(0.1f);
        Assert.Equal("Level1", SceneManager.ActiveSceneName);
        Assert.Null(MusicManager.instance);

        // Now there is no music object at all; loading goes on as before.
        game.World.FindObjectOfType<OverlayMenu>()!.ShowLevels();
        Run(0.1f);
        Assert.Equal("Title", SceneManager.ActiveSceneName);
        Assert.Null(MusicManager.instance);
    }

    [Fact]
    public void A_level_button_with_a_bad_scene_logs_and_stays()
    {
        SceneManager.LoadSceneNow("Title");
        Run(0.1f);
        using var log = Log.Record();
        var loader = game.World.FindObjectOfType<LoadLevel>()!;
        // Indices run from 0, so SceneCount is one past the last scene; with the unknown name this
        // makes the two errors counted below.
        loader.Load(SceneManager.SceneCount);
        loader.Load("NoSuchLevel");
        Run(0.1f);
        Assert.Equal("Title", SceneManager.ActiveSceneName);
        Assert.Equal(2, log.Errors.Count());
        Assert.NotNull(MusicManager.instance);
    }

    [Fact]
    public void The_restart_hint_is_still_while_the_figure_is_whole_and_beats_back_to_its_size_once_broken()
    {
        SceneManager.LoadSceneNow("Level1");
        Run(0.2f);
        var hint = game.World.FindObjectOfType<ReloadImageListener>()!;
        var rect = hint.GetComponent<UiRect>()!;
        var start = rect.sizeDelta;
        Assert.Equal(6, hint.Limbs.Count);

        Run(2.5f);
        Assert.Equal(start, rect.sizeDelta);

        game.World.Find("Ragdoll/head")!.GetComponent<Limb>()!.RemoveLimbFromTorso();
        var sizes = new List<Vector2>();
        for (var i = 0; i < 250; i++)
        {
            game.World.RunFrame(0.02f);
            sizes.Add(rect.sizeDelta);
        }

        // About 50 units larger at the top of each beat, and exactly the start size again at each beat's end.
        Assert.InRange(sizes.Max(s => s.X) - start.X, 48f, 51f);
        Assert.All(sizes, s => Assert.Equal(s.X - start.X, s.Y - start.Y, 3));
        // Beats of 2 s at 0.02 s a frame: back at the start size at frames 99-100, 199-200, ...
        var backToStart = Enumerable.Range(0, sizes.Count).Where(i => sizes[i] == start).ToList();
        Assert.Contains(backToStart, i => i < 150);
        Assert.Contains(backToStart, i => i >= 150);
        // Entry i is taken after frame i + 1, so the first beat ends at entry 99; the pattern lets
        // that slip a little, from 98 to 101.
        Assert.All(backToStart, i => Assert.True(i % 100 is >= 98 or <= 1, $"back at the start size in frame {i}"));
    }

    [Fact]
    public void A_body_part_lost_in_the_kill_volume_starts_the_hint_too()
    {
        SceneManager.LoadSceneNow("Level1");
        Run(0.2f);
        var hint = game.World.FindObjectOfType<ReloadImageListener>()!;
        // Switching the object off stands for the kill volume here; the limb is not removed from
        // the torso as in the test above.
        game.World.Find("Ragdoll/arm_left")!.SetActive(false);
        game.World.RunFrame(0.02f);
        Assert.True(hint.IsPulsing);
    }

    private void Run(float seconds)
    {
        // t is a summed float, so rounding can add a frame: 0.3 s is 15 or 16 frames, and the time
        // checks have room for that.
        for (var t = 0f; t < seconds; t += 0.02f)
        {
            game.World.RunFrame(0.02f);
        }
    }
}
