using Shatterdoll.Engine;

namespace Shatterdoll.Engine.Tests.Platform;

public sealed class WindowPlacementTests
{
    // Two monitors side by side: a 1920x1080 one and a 1280x1024 one to its right.
    private static readonly (int X, int Y, int Width, int Height)[] Monitors = [(0, 0, 1920, 1080), (1920, 0, 1280, 1024)];

    public static TheoryData<WindowPlacement, WindowPlacement> Cases => new()
    {
        // On the first monitor: kept as it was.
        { new(100, 80, 1280, 720, false), new(100, 80, 1280, 720, false) },
        // On the second monitor, fullscreen: kept there.
        { new(2000, 50, 1000, 700, true), new(2000, 50, 1000, 700, true) },
        // Hanging off the right edge of the second monitor: pulled back onto it.
        { new(3000, 100, 800, 600, false), new(2400, 100, 800, 600, false) },
        // Larger than the second monitor it is on: shrunk to it.
        { new(1950, 10, 1600, 1200, false), new(1920, 0, 1280, 1024, false) },
        // Left on a monitor that is gone: centred on the first one.
        { new(-2500, -400, 1280, 720, false), new(320, 180, 1280, 720, false) },
        { new(5000, 3000, 1280, 720, true), new(320, 180, 1280, 720, true) },
        // Shrunk to a sliver: the smallest window that keeps the HUD.
        { new(10, 10, 40, 20, false), new(10, 10, WindowPlacement.MinimumWidth, WindowPlacement.MinimumHeight, false) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ARestoredWindowLandsOnAMonitorThatExists(WindowPlacement kept, WindowPlacement expected) =>
        Assert.Equal(expected, kept.ClampTo(Monitors));

    [Fact]
    public void ThePlacementGoesThroughTheSettingsFileAndAStoreWithoutOneHasNone()
    {
        var folder = Directory.CreateTempSubdirectory("shatterdoll-window-").FullName;
        try
        {
            var path = Path.Combine(folder, SettingsStore.FileName);
            var store = new SettingsStore(path);
            Assert.Null(WindowPlacement.Load(store));
            new WindowPlacement(-30, 45, 1600, 900, true).Save(store);
            Assert.True(store.Save());

            Assert.Equal(new WindowPlacement(-30, 45, 1600, 900, true), WindowPlacement.Load(new SettingsStore(path)));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
