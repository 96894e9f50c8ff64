using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Shatterdoll.Engine.Raylib;

/// <summary>
/// The window as the player arranges it: F11 or Alt+Enter switches between the window and a
/// borderless window filling the current monitor. With <c>remember</c>, the size, position and
/// fullscreen state are kept in the settings store (<see cref="WindowPlacement"/>) as they change and
/// restored when the window opens, fitted to the monitors there are now.
/// </summary>
public sealed class RaylibWindowModule(bool remember) : IRaylibModule
{
    private WindowPlacement windowed = new(0, 0, RaylibBackend.DefaultWidth, RaylibBackend.DefaultHeight, false);
    private bool fullscreen;

    /// <summary>True while the window fills its monitor.</summary>
    public bool Fullscreen => fullscreen;

    public void Initialise(World world)
    {
        Rl.SetWindowMinSize(WindowPlacement.MinimumWidth, WindowPlacement.MinimumHeight);
        var position = Rl.GetWindowPosition();
        windowed = new WindowPlacement((int)position.X, (int)position.Y, Rl.GetScreenWidth(), Rl.GetScreenHeight(), false);
        if (!remember || !SettingsStore.HasCurrent || WindowPlacement.Load(SettingsStore.Current) is not { } kept)
        {
            return;
        }

        var placed = kept.ClampTo(Monitors());
        Rl.SetWindowSize(placed.Width, placed.Height);
        Rl.SetWindowPosition(placed.X, placed.Y);
        windowed = placed with { Fullscreen = false };
        if (placed.Fullscreen)
        {
            SetFullscreen(true);
        }

        Keep();
    }

    public void BeginFrame(World world)
    {
        var alt = Input.GetKey(Key.LeftAlt) || Input.GetKey(Key.RightAlt);
        if (Input.GetKeyDown(Key.F11) || (alt && Input.GetKeyDown(Key.Enter)))
        {
            SetFullscreen(!fullscreen);
        }

        if (!fullscreen)
        {
            var position = Rl.GetWindowPosition();
            var now = new WindowPlacement((int)position.X, (int)position.Y, Rl.GetScreenWidth(), Rl.GetScreenHeight(), false);
            if (now != windowed)
            {
                windowed = now;
                Keep();
            }
        }
    }

    public void DrawOverlay(World world)
    {
    }

    /// <summary>Switches between the window and the borderless fullscreen window.</summary>
    public void SetFullscreen(bool on)
    {
        if (on == fullscreen)
        {
            return;
        }

        Rl.ToggleBorderlessWindowed();
        fullscreen = on;
        Keep();
    }

    public void Dispose()
    {
    }

    private void Keep()
    {
        if (remember && SettingsStore.HasCurrent)
        {
            (windowed with { Fullscreen = fullscreen }).Save(SettingsStore.Current);
        }
    }

    private static List<(int X, int Y, int Width, int Height)> Monitors()
    {
        var list = new List<(int, int, int, int)>();
        for (var i = 0; i < Rl.GetMonitorCount(); i++)
        {
            var p = Rl.GetMonitorPosition(i);
            list.Add(((int)p.X, (int)p.Y, Rl.GetMonitorWidth(i), Rl.GetMonitorHeight(i)));
        }

        return list;
    }
}
