using System.Numerics;

namespace Shatterdoll.Engine;

/// <summary>What one line of an input recording does.</summary>
public enum InputEventKind
{
    MouseMove,
    MouseDown,
    MouseUp,
    KeyDown,
    KeyUp,
    Wheel,
    Drop,
}

/// <summary>
/// One recorded input event: at the start of frame <see cref="Frame"/> (the first frame is 1) the
/// mouse moves to <see cref="Position"/>, a mouse button (0 left, 1 right, 2 middle) or a key goes
/// down or up, the wheel turns by <see cref="Wheel"/> for that frame, or the file at
/// <see cref="Path"/> is dropped onto the window (the drops of one frame are one drop).
/// </summary>
public readonly record struct InputEvent(int Frame, InputEventKind Kind, Vector2 Position = default, int Button = 0, Key Key = Key.None, float Wheel = 0f, string? Path = null);
