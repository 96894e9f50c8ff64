namespace Shatterdoll.Engine;

/// <summary>
/// Where the window is and how big, and whether it fills its monitor; kept in the settings store as
/// "WindowX", "WindowY", "WindowWidth", "WindowHeight" and "WindowFullscreen" (1 on).
/// </summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height, bool Fullscreen)
{
    public const string XKey = "WindowX";
    public const string YKey = "WindowY";
    public const string WidthKey = "WindowWidth";
    public const string HeightKey = "WindowHeight";
    public const string FullscreenKey = "WindowFullscreen";

    /// <summary>The smallest window the game keeps (its HUD still fits, scaled down).</summary>
    public const int MinimumWidth = 320;
    public const int MinimumHeight = 180;

    /// <summary>How much of the window's top strip must lie on a monitor for it to count as placed there.</summary>
    private const int GrabStrip = 40;

    /// <summary>The placement kept in <paramref name="store"/>, or null when none was kept.</summary>
    public static WindowPlacement? Load(SettingsStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        if (!store.HasKey(WidthKey) || !store.HasKey(HeightKey) || !store.HasKey(XKey) || !store.HasKey(YKey))
        {
            return null;
        }

        return new WindowPlacement(store.GetInt(XKey), store.GetInt(YKey), store.GetInt(WidthKey), store.GetInt(HeightKey), store.GetInt(FullscreenKey) == 1);
    }

    /// <summary>Keeps this placement in <paramref name="store"/>.</summary>
    public void Save(SettingsStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        store.SetInt(XKey, X);
        store.SetInt(YKey, Y);
        store.SetInt(WidthKey, Width);
        store.SetInt(HeightKey, Height);
        store.SetInt(FullscreenKey, Fullscreen ? 1 : 0);
    }

    /// <summary>
    /// This placement made to fit the monitors there are (x, y, width, height each): no larger than
    /// the monitor it is on and no smaller than the minimum; a window whose top strip lies on no
    /// monitor (that monitor was unplugged) is centred on the first one. No monitors: unchanged.
    /// </summary>
    public WindowPlacement ClampTo(IReadOnlyList<(int X, int Y, int Width, int Height)> monitors)
    {
        ArgumentNullException.ThrowIfNull(monitors);
        if (monitors.Count == 0)
        {
            return this;
        }

        var on = -1;
        var best = 0L;
        for (var i = 0; i < monitors.Count; i++)
        {
            var m = monitors[i];
            // Overlap of the window's top strip (where it is grabbed) with the monitor.
            var w = Math.Min(X + Width, m.X + m.Width) - Math.Max(X, m.X);
            var h = Math.Min(Y + Math.Min(GrabStrip, Height), m.Y + m.Height) - Math.Max(Y, m.Y);
            var area = w > 0 && h > 0 ? (long)w * h : 0;
            if (area > best)
            {
                best = area;
                on = i;
            }
        }

        var monitor = monitors[Math.Max(0, on)];
        var width = Math.Clamp(Width, Math.Min(MinimumWidth, monitor.Width), monitor.Width);
        var height = Math.Clamp(Height, Math.Min(MinimumHeight, monitor.Height), monitor.Height);
        int x, y;
        if (on < 0)
        {
            x = monitor.X + ((monitor.Width - width) / 2);
            y = monitor.Y + ((monitor.Height - height) / 2);
        }
        else
        {
            x = Math.Clamp(X, monitor.X, monitor.X + monitor.Width - width);
            y = Math.Clamp(Y, monitor.Y, monitor.Y + monitor.Height - height);
        }

        return new WindowPlacement(x, y, width, height, Fullscreen);
    }
}
