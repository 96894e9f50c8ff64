using System.Numerics;

namespace Shatterdoll.Engine;

/// <summary>
/// Input for tests and demos: press, move and release fingers, mouse buttons, touch points and
/// keys between frames; the state holds until changed. Fingers pressed with <see cref="Press"/>
/// come through with exactly the id given.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly Dictionary<int, Vector2> fingers = [];
    private readonly Dictionary<int, Vector2> touchPoints = [];
    private readonly HashSet<int> canceledFingers = [];
    private readonly bool[] mouseButtons = new bool[RawInput.MouseButtonCount];
    private readonly bool[] keys = new bool[RawInput.KeyCount];
    private readonly List<string> dropped = [];

    /// <summary>Window pixels, (0, 0) top-left.</summary>
    public Vector2 MousePosition { get; set; }

    /// <summary>False reports no mouse over the window. Default true.</summary>
    public bool HasMouse { get; set; } = true;

    /// <summary>Wheel turn reported each frame until changed.</summary>
    public float MouseWheel { get; set; }

    /// <summary>Puts a finger down at position (window pixels, top-left origin).</summary>
    public void Press(int fingerId, Vector2 position)
    {
        if (fingers.ContainsKey(fingerId))
        {
            throw new InvalidOperationException($"Finger {fingerId} is already down; Move or Release it first.");
        }

        fingers[fingerId] = position;
    }

    public void Move(int fingerId, Vector2 position)
    {
        if (!fingers.ContainsKey(fingerId))
        {
            throw new InvalidOperationException($"Finger {fingerId} is not down; Press it first.");
        }

        fingers[fingerId] = position;
    }

    /// <summary>Lifts a finger; the next frame lists it as ended.</summary>
    public void Release(int fingerId) => fingers.Remove(fingerId);

    /// <summary>The next frame lists the finger as cancelled, then it is gone.</summary>
    public void Cancel(int fingerId)
    {
        if (fingers.ContainsKey(fingerId))
        {
            canceledFingers.Add(fingerId);
        }
    }

    /// <summary>Holds a mouse button (0 left, 1 right, 2 middle), optionally moving the mouse first.</summary>
    public void PressMouse(int button, Vector2? position = null)
    {
        if (position is { } p)
        {
            MousePosition = p;
        }

        mouseButtons[CheckButton(button)] = true;
    }

    public void ReleaseMouse(int button) => mouseButtons[CheckButton(button)] = false;

    /// <summary>A touch-screen point with the platform's id (it comes through as finger id + the offset).</summary>
    public void PressTouch(int pointId, Vector2 position) => touchPoints[pointId] = position;

    public void MoveTouch(int pointId, Vector2 position)
    {
        if (!touchPoints.ContainsKey(pointId))
        {
            throw new InvalidOperationException($"Touch point {pointId} is not down; PressTouch it first.");
        }

        touchPoints[pointId] = position;
    }

    public void ReleaseTouch(int pointId) => touchPoints.Remove(pointId);

    /// <summary>Drops files onto the window: the next frame reports them, once, as one drop at the mouse position.</summary>
    public void Drop(params string[] paths)
    {
        ArgumentNullException.ThrowIfNull(paths);
        dropped.AddRange(paths);
    }

    public void PressKey(Key key) => keys[(int)key] = true;

    public void ReleaseKey(Key key) => keys[(int)key] = false;

    /// <summary>Lets go of everything.</summary>
    public void ReleaseAll()
    {
        fingers.Clear();
        touchPoints.Clear();
        canceledFingers.Clear();
        Array.Clear(mouseButtons);
        Array.Clear(keys);
    }

    public void Read(RawInput state)
    {
        ArgumentNullException.ThrowIfNull(state);
        state.MousePosition = MousePosition;
        state.HasMouse = HasMouse;
        state.MouseWheel = MouseWheel;
        Array.Copy(mouseButtons, state.MouseButtons, mouseButtons.Length);
        Array.Copy(keys, state.Keys, keys.Length);
        foreach (var (id, p) in fingers)
        {
            state.Fingers.Add(new RawPointer(id, p, canceledFingers.Contains(id)));
        }

        foreach (var (id, p) in touchPoints)
        {
            state.TouchPoints.Add(new RawPointer(id, p));
        }

        state.DroppedFiles.AddRange(dropped);
        dropped.Clear();

        // A cancelled finger is reported once, then it is gone.
        foreach (var id in canceledFingers)
        {
            fingers.Remove(id);
        }

        canceledFingers.Clear();
    }

    private static int CheckButton(int button) => button is >= 0 and < RawInput.MouseButtonCount
        ? button
        : throw new ArgumentOutOfRangeException(nameof(button), button, "Mouse buttons are 0 (left), 1 (right) and 2 (middle).");
}
