/*
 * Checks two scenes through real pointer input: the options screen in Level 1 and the drag tool in
 * the sandbox. The first test runs on Level1Play, while the second sets up its own settings scope
 * and content because it loads another scene.
 */
using System.Numerics;
using Shatterdoll.Engine;
using Shatterdoll.Tests.Shell;

namespace Shatterdoll.Tests.Play;

public sealed class ShellPlayTests
{
    [Fact]
    public void The_options_button_in_level_1_opens_the_options_screen_and_its_close_button_hides_it()
    {
        using var play = new Level1Play(0.1f);
        // The menu starts inactive, so a plain search would miss it.
        var menu = play.World.FindObjectOfType<OptionsMenu>(includeInactive: true)!.SceneObject;
        Assert.False(menu.ActiveInHierarchy);

        var button = play.World.Find("LevelMenu/Buttons/Options")!.GetComponent<Button>()!;
        play.Game.Tap(button);
        Assert.True(menu.ActiveInHierarchy, $"{button.ScreenRect} {string.Join(" / ", play.Log.Warnings.Concat(play.Log.Errors))}");
        var music = menu.Node.Find("Panel/Music")!.SceneObject.GetComponent<Toggle>()!;
        // The toggle has to show the stored setting, not a default of its own.
        Assert.Equal(Settings.Music, music.isOn);

        play.Game.Tap(menu.Node.Find("Panel/Close")!.SceneObject.GetComponent<Button>()!);
        Assert.False(menu.ActiveInHierarchy);
        Assert.Empty(play.Log.Warnings);
    }

    [Fact]
    public void The_sandbox_has_a_drag_tool_that_lifts_a_box()
    {
        using var settings = new SettingsScope();
        using var game = new GameContent();
        SceneManager.LoadSceneNow("Sandbox");
        game.World.RunFor(1f);
        var box = game.World.Find("Box1")!.GetComponent<RigidBody>()!;
        var start = box.Position;
        var at = Camera.Main!.WorldToScreenPoint(start);

        game.Script.PressMouse(0, new Vector2(at.X, at.Y));
        game.World.RunFrame(0.02f);
        // Projected from the starting point, not from the box as it now is, so the target is
        // exactly 3 units above the start.
        var up = Camera.Main!.WorldToScreenPoint(start + new Vector3(0f, 3f, 0f));
        game.Script.MousePosition = new Vector2(up.X, up.Y);
        game.World.RunFor(1.5f);

        Assert.True(box.Position.Y > start.Y + 2f, $"box at {box.Position}, started at {start}");
    }
}
