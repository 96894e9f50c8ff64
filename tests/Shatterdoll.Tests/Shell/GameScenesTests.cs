/*
 * Loads the shipped scenes by name into a GameContent world and checks them through frames, key
 * presses and taps. The theories cover what each playable scene must contain, and the facts follow
 * the overlay menu, level purchases and the store link. Scene changes go through the static
 * SceneManager, while the music and goods managers are reached through static instances, so each
 * test begins by loading the scene it needs and running a few frames before it looks anything up.
 */
using Shatterdoll.Engine;

namespace Shatterdoll.Tests.Shell;

/// <summary>The game's own scenes as a player meets them: the title first, every level whole, the development scenes last.</summary>
public sealed class GameScenesTests : IDisposable
{
    /// <summary>The scenes a player can reach, in build order.</summary>
    public static readonly string[] GameScenes = ["Title", "Level1", "Level2", "Level3", "Level4", "Level5", "HeadSlash"];

    // The walkable destruction demo has no figure, so it stands apart from the levels.
    private static readonly string[] DemoScenes = ["DestructionDemo"];

    /// <summary>
    /// The build list must end with these, in this order; a scene added to the build has to be
    /// entered in one of the three arrays or the order test fails.
    /// </summary>
    private static readonly string[] DevelopmentScenes = ["Sandbox", "VoxelPlayground", "WeaponShowcase"];

    private readonly SettingsScope settings = new();
    private readonly GameContent game = new();

    /// <summary>
    /// Dropping the first entry leaves out Title, so the level theories run for Level1 to Level5
    /// and HeadSlash.
    /// </summary>
    public static TheoryData<string> Levels => [.. GameScenes.Skip(1)];

    /// <summary>
    /// The music instance is static and outlives scenes, so it is ended while its world still
    /// exists. The settings scope was made first and goes last, so it covers the whole life of the
    /// world.
    /// </summary>
    public void Dispose()
    {
        MusicManager.DestroyInstance();
        game.Dispose();
        settings.Dispose();
    }

    [Fact]
    public void The_game_starts_on_the_title_and_the_development_scenes_come_after_the_games()
    {
        Assert.Equal([.. GameScenes, .. DemoScenes, .. DevelopmentScenes], SceneManager.BuildList);
    }

    [Theory]
    [InlineData("Title")]
    [MemberData(nameof(Levels))]
    public void Each_scene_loads_without_warnings_with_a_figure_the_weapons_can_aim_at(string scene)
    {
        // Recording starts before the load, so that warnings raised while the scene is being built
        // count as well as those from the second of play after it.
        using var log = Log.Record();
        SceneManager.LoadSceneNow(scene);
        Run(1f);

        Assert.Empty(log.Warnings.Concat(log.Errors));
        var torso = game.World.Find("torso");
        Assert.NotNull(torso);
        Assert.True(torso.GetComponent<Limb>()!.IsTorso());
        Assert.NotNull(Camera.Main);
        Assert.NotNull(MusicManager.instance);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Each_level_holds_what_a_level_needs(string scene)
    {
        SceneManager.LoadSceneNow(scene);
        Run(0.2f);

        var world = game.World;
        Assert.NotNull(world.Find(BloodParticleManager.ObjectName));
        Assert.NotNull(world.Find(Limb.DiamondObjectName));
        Assert.NotNull(SoundManager.Instance);
        Assert.NotNull(world.FindObjectOfType<Shardwell.SoundManager>());
        Assert.NotNull(world.FindObjectOfType<MultiDragRigidbody>());
        Assert.NotNull(world.FindObjectOfType<DeathZone>());
        Assert.NotNull(world.FindObjectOfType<CameraShake>());
        Assert.NotNull(world.FindObjectOfType<OverlayMenu>());
        Assert.NotNull(world.FindObjectOfType<ReloadImageListener>());
        Assert.NotNull(world.FindObjectOfType<OptionsMenu>(includeInactive: true));
        // The count is exact: a level with a missing or an extra limb fails here.
        Assert.Equal(6, world.FindObjectsOfType<Limb>().Count);
    }

    [Fact]
    public void Esc_opens_the_overlay_and_its_entries_do_what_they_say()
    {
        SceneManager.LoadSceneNow("Level1");
        Run(0.1f);
        var overlay = game.World.FindObjectOfType<OverlayMenu>()!;
        Press(Key.Escape);
        Assert.True(overlay.IsOpen);
        Assert.True(overlay.panel!.ActiveInHierarchy);
        // Reads the labels as shown, in child order, so this pins both the wording and the
        // sequence of the entries.
        var entries = overlay.entries!.Children.Select(c => c.SceneObject.GetComponentInChildren<Label>()!.text).ToList();
        Assert.Equal(["Resume", "Pause", "Restart", "Options", "Levels", "Quit"], entries);

        Click(overlay, "Options");
        Assert.False(overlay.IsOpen);
        var options = game.World.FindObjectOfType<OptionsMenu>()!;
        Assert.True(options.SceneObject.ActiveInHierarchy);
        // With the options open, Esc closes them and must not open the overlay in the same press.
        // Only the next Esc brings the overlay back.
        Press(Key.Escape);
        Assert.False(options.SceneObject.ActiveInHierarchy);
        Assert.False(overlay.IsOpen);

        Press(Key.Escape);
        Click(overlay, "Resume");
        Assert.False(overlay.panel.ActiveInHierarchy);

        // Pause stays on with the overlay shut, says so at the top, and P lifts it.
        Press(Key.Escape);
        Click(overlay, "Pause");
        Press(Key.Escape);
        Assert.False(overlay.IsOpen);
        Assert.True(game.World.Clock.Paused);
        Assert.StartsWith("Paused", game.World.Find("LevelMenu/TimeStatus")!.GetComponent<Label>()!.text, StringComparison.Ordinal);
        Press(Key.P);
        Assert.False(game.World.Clock.Paused);

        Press(Key.Escape);
        Click(overlay, "Quit");
        Assert.True(game.World.QuitRequested);
    }

    [Fact]
    public void The_title_loads_owned_levels_and_sells_the_others_for_diamonds()
    {
        SceneManager.LoadSceneNow("Title");
        Run(0.05f);
        // A level that is for sale has an Unlock child carrying its price. Level1 has none, so it
        // is owned from the start.
        Assert.Null(game.World.Find("TitleMenu/Levels/Level1/Unlock"));
        var price = game.World.Find("TitleMenu/Levels/Level2/Unlock/Price")!.GetComponent<Label>()!;
        Assert.Equal("10000", price.text);
        Assert.Equal("50000", game.World.Find("TitleMenu/Levels/Level3/Unlock/Price")!.GetComponent<Label>()!.text);

        // Too few diamonds: the press on Level 2 lands on its price and nothing happens.
        VirtualGoodsManager.Instance!.AddToBalance(9999);
        // The balance is 9999 against a price of 10000, one diamond short. The single diamond
        // added below makes it exact, which is why the balance must be 0 after the purchase.
        Tap("Level2");
        Assert.Equal("Title", SceneManager.ActiveSceneName);
        Assert.False(VirtualGoodsManager.Instance.IsUnlocked(VirtualGoodsManager.VirtualGood.LEVEL2));

        // Enough: the first press buys it, the next one plays it.
        VirtualGoodsManager.Instance.AddToBalance(1);
        Tap("Level2");
        Assert.True(VirtualGoodsManager.Instance.IsUnlocked(VirtualGoodsManager.VirtualGood.LEVEL2));
        Assert.Equal(0, VirtualGoodsManager.Instance.GetBalance());
        Tap("Level2");
        Run(0.05f);
        Assert.Equal("Level2", SceneManager.ActiveSceneName);

        // Every level, once owned, loads from its button.
        foreach (var level in GameScenes.Skip(1))
        {
            SceneManager.LoadSceneNow("Title");
            Run(0.05f);
            VirtualGoodsManager.Instance!.AddToBalance(50000);
            // Only a level still for sale gets the buying tap. On an owned level that tap would
            // already start it, and the second tap would then look for a title button in another
            // scene. Level1 and the Level2 bought above therefore take one tap, which plays them.
            if (game.World.Find($"TitleMenu/Levels/{level}/Unlock") is not null)
            {
                Tap(level);
            }

            Tap(level);
            Run(0.05f);
            Assert.Equal(level, SceneManager.ActiveSceneName);
        }
    }

    [Fact]
    public void The_cross_promotion_button_hands_the_shipped_store_link_to_the_platform()
    {
        var started = new List<System.Diagnostics.ProcessStartInfo>();
        // The opener is given the list's Add as its way to start a process, so the tap records the
        // request and no store page opens.
        game.World.AddSystem(new UrlOpener(started.Add));
        SceneManager.LoadSceneNow("Title");
        Run(0.05f);

        game.Tap(game.World.Find("TitleMenu/Quillborne")!.GetComponent<Button>()!);

        var link = BuildSettings.Load().crossPromotionLink;
        Assert.StartsWith("market://details?id=", link, StringComparison.Ordinal);
        // Exactly one start is allowed, with the link as its only argument.
        Assert.Equal([link], Assert.Single(started).ArgumentList);
    }

    private void Tap(string level) => game.Tap(game.World.Find($"TitleMenu/Levels/{level}")!.GetComponent<Button>()!);

    private void Press(Key key)
    {
        game.Script.PressKey(key);
        game.World.RunFrame(0.02f);
        game.Script.ReleaseAll();
        game.World.RunFrame(0.02f);
    }

    private void Click(OverlayMenu overlay, string entry)
    {
        // Entries are found by object name and not by label text, so renaming an object in the
        // template breaks this even if the menu looks the same.
        var button = overlay.entries!.Find(entry)!.SceneObject.GetComponent<Button>()!;
        game.Tap(button);
    }

    private void Run(float seconds)
    {
        // Counts whole frames of 0.02 s and rounds up: Run(0.05f) starts frames at 0, 0.02 and
        // 0.04, so three are run.
        for (var t = 0f; t < seconds; t += 0.02f)
        {
            game.World.RunFrame(0.02f);
        }
    }
}
