/*
 * Checks that the options menu, the static Settings and the stored values agree in both
 * directions. Two tests wire a small menu by hand and click its toggles directly; the others place
 * the game's own template and tap it, which also covers layout and input. Each test opens a
 * SettingsScope first and writes any starting values to its store before the menu's first frame,
 * since that is when the stored choices are shown. Reads use -1 as the fallback, so a key that was
 * never written cannot pass for a stored 0.
 */
using Shatterdoll.Engine;

namespace Shatterdoll.Tests.Shell;

public sealed class OptionsMenuTests
{
    /// <summary>
    /// Builds only what the menu needs: an input system, a canvas and two wired toggles. No frame
    /// has run when it returns, so the caller decides when the menu starts. The caller also owns
    /// the world and must dispose it.
    /// </summary>
    private static (World World, OptionsMenu Menu) Menu()
    {
        var world = new World();
        world.AddSystem(new InputSystem());
        var screen = new SceneObject(world, "Options");
        screen.AddComponent<Canvas>();
        var menu = screen.AddComponent<OptionsMenu>();
        menu.BloodToggle = Toggle(world, screen, "Blood", menu.BloodChanged);
        menu.MusicToggle = Toggle(world, screen, "Music", menu.MusicChanged);
        return (world, menu);
    }

    /// <summary>
    /// The handler is attached before the menu starts, so setting the toggle to its stored value
    /// reaches the handler too, and that writes the value back.
    /// </summary>
    private static Toggle Toggle(World world, SceneObject parent, string name, Action<bool> handler)
    {
        var obj = new SceneObject(world, name);
        obj.Node.SetParent(parent.Node, worldPositionStays: false);
        obj.AddComponent<UiRect>();
        obj.AddComponent<Image>();
        var toggle = obj.AddComponent<Toggle>();
        toggle.onValueChanged.AddListener(handler);
        return toggle;
    }

    [Fact]
    public void The_toggles_show_the_stored_choices_when_the_menu_starts()
    {
        using var scope = new SettingsScope();
        scope.Store.SetInt("Blood", 0);
        // The value 2 is neither on nor off. It shows as off, and the store then holds 0.
        scope.Store.SetInt("Music", 2);
        var (world, menu) = Menu();
        using (world)
        {
            world.RunFrame(0.02f);

            Assert.False(menu.BloodToggle!.isOn);
            Assert.False(menu.MusicToggle!.isOn);
            // Showing a stored value writes it back in its clean form.
            Assert.Equal(0, scope.Store.GetInt("Music", -1));
        }
    }

    [Fact]
    public void Each_click_on_a_toggle_stores_the_new_choice()
    {
        using var scope = new SettingsScope();
        var (world, menu) = Menu();
        using (world)
        {
            world.RunFrame(0.02f);
            // Nothing was stored beforehand, so this is the default: blood is on.
            Assert.True(menu.BloodToggle!.isOn);

            menu.BloodToggle.SimulateClick();
            Assert.False(Settings.Blood);
            Assert.Equal(0, scope.Store.GetInt("Blood", -1));
            // Music was not clicked, yet it holds 1 and not the fallback, because showing the
            // default already wrote it.
            Assert.Equal(1, scope.Store.GetInt("Music", -1));

            menu.MusicToggle!.SimulateClick();
            // A second click brings blood back to on, so the store must go from 0 to 1 again while
            // music goes to 0.
            menu.BloodToggle.SimulateClick();
            Assert.True(Settings.Blood);
            Assert.False(Settings.Music);
            Assert.Equal(1, scope.Store.GetInt("Blood", -1));
            Assert.Equal(0, scope.Store.GetInt("Music", -1));
        }
    }

    [Fact]
    public void The_options_screen_of_the_game_shows_and_stores_the_choices_through_taps()
    {
        using var scope = new SettingsScope();
        scope.Store.SetInt("Music", 0);
        using var game = new GameContent();
        var screen = game.Place("GUI/OptionsMenu");
        game.World.RunFrame(0.02f);
        var menu = screen.GetComponent<OptionsMenu>()!;
        // The check marks are images of their own, switched on and off to match the toggle, so
        // they are tested apart from isOn.
        var bloodCheck = screen.Node.Find("Panel/Blood/Check")!.SceneObject.GetComponent<Image>()!;
        var musicCheck = screen.Node.Find("Panel/Music/Check")!.SceneObject.GetComponent<Image>()!;
        Assert.True(menu.BloodToggle!.isOn);
        Assert.False(menu.MusicToggle!.isOn);
        Assert.True(bloodCheck.Enabled);
        Assert.False(musicCheck.Enabled);

        // The two start in opposite states, blood on and music off, so one tap on each proves both
        // directions.
        game.Tap(menu.BloodToggle);
        game.Tap(menu.MusicToggle);

        Assert.False(Settings.Blood);
        Assert.True(Settings.Music);
        Assert.Equal(0, scope.Store.GetInt("Blood", -1));
        Assert.Equal(1, scope.Store.GetInt("Music", -1));
        Assert.False(bloodCheck.Enabled);

        game.Tap(screen.Node.Find("Panel/Close")!.SceneObject.GetComponent<Button>()!);
        Assert.False(screen.ActiveSelf);
    }

    [Fact]
    public void The_graphics_button_of_the_game_steps_through_the_qualities_stores_each_and_draws_with_it()
    {
        using var scope = new SettingsScope();
        scope.Store.SetInt("Graphics", 9); // out of range: the default holds
        using var game = new GameContent();
        var screen = game.Place("GUI/OptionsMenu");
        game.World.RunFrame(0.02f);
        var label = screen.Node.Find("Panel/Graphics/Label")!.SceneObject.GetComponent<Label>()!;
        var button = screen.Node.Find("Panel/Graphics")!.SceneObject.GetComponent<Button>()!;
        // The renderer's own quality is compared as well, since a label and a stored number could
        // both change without affecting the drawing.
        var drawing = game.World.RequireSystem<RenderSystem>();
        Assert.Equal("Graphics: Medium", label.text);

        (GraphicsQuality Quality, string Text)[] steps =
        [
            (GraphicsQuality.High, "Graphics: High"),
            (GraphicsQuality.Low, "Graphics: Low"),
            (GraphicsQuality.Medium, "Graphics: Medium"),
        ];
        // Three taps make a full round from the default: Medium to High, round to Low, then back
        // to Medium.
        foreach (var (quality, text) in steps)
        {
            game.Tap(button);
            Assert.Equal(text, label.text);
            Assert.Equal(quality, drawing.Quality);
            Assert.Equal((int)quality, scope.Store.GetInt("Graphics", -1));
        }

        // A later run reads the stored choice back.
        scope.Store.SetInt("Graphics", 0);
        // Writing to the store directly does not go through Settings, so the values have to be
        // loaded again before the property shows the change. Here 0 reads back as Low.
        Settings.Load();
        Assert.Equal(GraphicsQuality.Low, Settings.Graphics);
    }

    [Fact]
    public void The_debris_limit_button_steps_from_off_through_the_limits_stores_each_and_applies_it()
    {
        using var scope = new SettingsScope();
        scope.Store.SetInt("DebrisLimit", 700); // not one of the steps: off
        using var game = new GameContent();
        var screen = game.Place("GUI/OptionsMenu");
        game.World.RunFrame(0.02f);
        var label = screen.Node.Find("Panel/Debris/Label")!.SceneObject.GetComponent<Label>()!;
        var button = screen.Node.Find("Panel/Debris")!.SceneObject.GetComponent<Button>()!;
        // This is the system that holds the limit in force, so the test follows each step from the
        // label through to its effect and the store.
        var limit = game.World.RequireSystem<Shardwell.DebrisLimit>();
        Assert.Equal("Debris limit: Off", label.text);
        Assert.Equal(0, limit.Limit);

        // After 2000 the button wraps to 0, which is shown as Off. The stored 700 was also taken
        // as 0, so the first tap gives 500 and not the next step above 700.
        foreach (var (value, text) in new[] { (500, "Debris limit: 500"), (1000, "Debris limit: 1000"), (2000, "Debris limit: 2000"), (0, "Debris limit: Off") })
        {
            game.Tap(button);
            Assert.Equal(text, label.text);
            Assert.Equal(value, limit.Limit);
            Assert.Equal(value, scope.Store.GetInt("DebrisLimit", -1));
        }

        // A later run reads the stored limit back.
        scope.Store.SetInt("DebrisLimit", 1000);
        // As with the graphics choice, the store was changed behind Settings, and only a load
        // brings the 1000 in.
        Settings.Load();
        Assert.Equal(1000, Settings.DebrisLimit);
    }
}
