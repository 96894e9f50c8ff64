using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Shatterdoll.Engine.Raylib;

/// <summary>
/// Reads mouse, touch points and keys from Raylib at the start of each frame and feeds them to
/// the world's <see cref="InputSystem"/>, with the files dropped onto the window. Raylib mirrors the mouse as touch point 0 on desktop
/// (and the first touch as the mouse on touch screens); that mirror is dropped so one finger
/// never shows up twice.
/// </summary>
public sealed class RaylibInputModule : IRaylibModule, IInputSource
{
    private readonly RawInput frame = new();
    private bool cursorDisabled;

    public void Initialise(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.RequireSystem<InputSystem>().Source = this;
    }

    public void BeginFrame(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        ApplyCursorLock(world.GetSystem<InputSystem>()?.CursorLocked ?? false);
        frame.Clear();
        frame.MousePosition = RL.GetMousePosition();
        frame.HasMouse = (cursorDisabled || RL.IsCursorOnScreen()) && RL.IsWindowFocused();
        frame.MouseWheel = RL.GetMouseWheelMove();
        // A click shorter than a frame is pressed and released between two polls: count it as down once.
        frame.MouseButtons[0] = Held(MouseButton.Left);
        frame.MouseButtons[1] = Held(MouseButton.Right);
        frame.MouseButtons[2] = Held(MouseButton.Middle);

        var count = RL.GetTouchPointCount();
        for (var i = 0; i < count; i++)
        {
            var p = RL.GetTouchPosition(i);
            if (count == 1 && frame.MouseButtons[0] && p == frame.MousePosition)
            {
                continue;
            }

            frame.TouchPoints.Add(new RawPointer(RL.GetTouchPointId(i), p));
        }

        var keys = RaylibInputKeys.Map;
        for (var k = 1; k < keys.Length; k++)
        {
            frame.Keys[k] = keys[k] != KeyboardKey.Null && RL.IsKeyDown(keys[k]);
        }

        // Files dragged from the desktop onto the window: Raylib keeps them until they are taken.
        if (RL.IsFileDropped())
        {
            frame.DroppedFiles.AddRange(DroppedPaths());
        }

        // Focus lost: the window no longer hears releases, so let go of everything now.
        if (!RL.IsWindowFocused())
        {
            Array.Clear(frame.MouseButtons);
            Array.Clear(frame.Keys);
        }
    }

    public void Read(RawInput state)
    {
        ArgumentNullException.ThrowIfNull(state);
        state.MousePosition = frame.MousePosition;
        state.HasMouse = frame.HasMouse;
        state.MouseWheel = frame.MouseWheel;
        Array.Copy(frame.MouseButtons, state.MouseButtons, frame.MouseButtons.Length);
        Array.Copy(frame.Keys, state.Keys, frame.Keys.Length);
        state.TouchPoints.AddRange(frame.TouchPoints);
        state.DroppedFiles.AddRange(frame.DroppedFiles);
    }

    public void DrawOverlay(World world)
    {
    }

    public void Dispose()
    {
    }

    private void ApplyCursorLock(bool locked)
    {
        if (locked == cursorDisabled)
        {
            return;
        }

        cursorDisabled = locked;
        if (locked)
        {
            RL.DisableCursor();
        }
        else
        {
            RL.EnableCursor();
        }
    }

    // The paths of the last drop, copied out of Raylib's list before it is freed.
    private static unsafe List<string> DroppedPaths()
    {
        var list = RL.LoadDroppedFiles();
        try
        {
            var paths = new List<string>((int)list.Count);
            for (var i = 0; i < list.Count; i++)
            {
                if (Marshal.PtrToStringUTF8((IntPtr)list.Paths[i]) is { Length: > 0 } path)
                {
                    paths.Add(path);
                }
            }

            return paths;
        }
        finally
        {
            RL.UnloadDroppedFiles(list);
        }
    }

    private static bool Held(MouseButton button) => RL.IsMouseButtonDown(button) || RL.IsMouseButtonPressed(button);
}
