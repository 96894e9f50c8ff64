/*
 * Drives the controls screen through real input frames, once in a level and once on the title,
 * since both scenes must offer it. F1 has to toggle the screen, and its label texts have to name
 * the listed keys. The second route goes through the options menu, whose Controls button must swap
 * one screen for the other.
 */
using Shatterdoll.Engine;

namespace Shatterdoll.Tests.Shell;

public sealed class ControlsScreenTests : IDisposable
{
    private readonly GameSession session = new();

    public void Dispose() => session.Dispose();

    [Theory]
    [InlineData("Level1")]
    [InlineData("Title")]
    public void F1AndTheOptionsButtonShowTheControlsAndF1OrCloseHideThem(string scene)
    {
        var game = session.Game;
        SceneManager.LoadSceneNow(scene);
        game.World.RunFrames(3, 0.02f);
        var controls = game.World.FindObjectOfType<ControlsScreen>()!;
        Assert.False(controls.IsShown);

        Press(Key.F1);
        Assert.True(controls.IsShown);
        var text = string.Join('\n', controls.SceneObject.GetComponentsInChildren<Label>().Select(l => l.text));
        foreach (var key in new[] { "F2", "F9", "F11", "Q / E", "P or Pause", "T:", "Delete", "Wheel" })
        {
            Assert.Contains(key, text, StringComparison.Ordinal);
        }

        Press(Key.F1);
        Assert.False(controls.IsShown);

        // The menu starts inactive, so the lookup has to include inactive objects. It gets one
        // frame after waking before Tap aims at the middle of the button's rectangle.
        var options = game.World.FindObjectOfType<OptionsMenu>(includeInactive: true)!;
        options.SceneObject.SetActive(true);
        game.World.RunFrame(0.02f);
        game.Tap(options.SceneObject.Node.Find("Panel/Controls")!.SceneObject.GetComponent<Button>()!);
        Assert.True(controls.IsShown);
        Assert.False(options.SceneObject.ActiveSelf);
        game.Tap(controls.SceneObject.Node.Find("Panel/Box/Close")!.SceneObject.GetComponent<Button>()!);
        Assert.False(controls.IsShown);
    }

    private void Press(Key key)
    {
        session.Game.Script.PressKey(key);
        session.Game.World.RunFrame(0.02f);
        session.Game.Script.ReleaseAll();
        // This frame runs with nothing held, so a second F1 starts from a released key.
        session.Game.World.RunFrame(0.02f);
    }
}
