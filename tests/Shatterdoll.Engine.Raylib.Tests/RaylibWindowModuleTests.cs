/*
 * Starts a remembering window module from a stored placement whose x is 90,000, then checks that
 * the window keeps its 900 by 500 size, comes back onto a monitor and writes its changes to the
 * same store.
 */
using Shatterdoll.Engine;
using Shatterdoll.Engine.Raylib;

namespace Shatterdoll.Engine.Raylib.Tests;

public sealed class RaylibWindowModuleTests
{
    [WindowFact]
    public void TheKeptWindowOpensFittedToTheMonitorAndItsChangesAreKept()
    {
        var store = new SettingsStore();
        new WindowPlacement(90_000, 40, 900, 500, false).Save(store);
        // The store is put in use before the module and world are built, so the window opens from
        // this placement.
        using var scope = SettingsStore.Use(store);
        var window = new RaylibWindowModule(remember: true);
        using var world = new World(new RaylibBackend(window));
        world.Clock.TargetFrameRate = 0;
        world.RunFrames(3, 0.02f);

        Assert.Equal((900, 500), (Screen.Width, Screen.Height));
        var kept = WindowPlacement.Load(store)!.Value;
        Assert.True(kept.X < 90_000, $"the window was brought back onto a monitor, kept at x {kept.X}");

        window.SetFullscreen(true);
        world.RunFrames(2, 0.02f);
        Assert.True(WindowPlacement.Load(store)!.Value.Fullscreen);
        Assert.Equal(900, WindowPlacement.Load(store)!.Value.Width); // the windowed size, for coming back
    }
}
