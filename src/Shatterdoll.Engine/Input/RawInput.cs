using System.Numerics;

namespace Shatterdoll.Engine;

/// <summary>
/// The raw state of the input devices in one frame, as an <see cref="IInputSource"/> fills it.
/// One instance is reused every frame; sources overwrite all of it.
/// </summary>
public sealed class RawInput
{
    /// <summary>Mouse buttons tracked: left, right, middle.</summary>
    public const int MouseButtonCount = 3;

    /// <summary>Window pixels, (0, 0) top-left.</summary>
    public Vector2 MousePosition;

    /// <summary>False when no mouse is present (or the pointer left the window); no hover then.</summary>
    public bool HasMouse = true;

    /// <summary>Down state of left (0), right (1) and middle (2) buttons. A press shorter than a frame counts as down.</summary>
    public readonly bool[] MouseButtons = new bool[MouseButtonCount];

    /// <summary>Wheel turn this frame (positive away from the user).</summary>
    public float MouseWheel;

    /// <summary>Touch points of a touch screen, with the platform's ids.</summary>
    public readonly List<RawPointer> TouchPoints = [];

    /// <summary>Pointers that already carry their finger id (scripted input); they bypass the mouse and touch mapping.</summary>
    public readonly List<RawPointer> Fingers = [];

    /// <summary>Full paths of the files dropped onto the window this frame (several at once in one drop), in the order given.</summary>
    public readonly List<string> DroppedFiles = [];

    /// <summary>Down state per <see cref="Key"/>, indexed by its value.</summary>
    public readonly bool[] Keys = new bool[KeyCount];

    internal static readonly int KeyCount = Enum.GetValues<Key>().Length;

    /// <summary>Resets everything to "nothing pressed".</summary>
    public void Clear()
    {
        MousePosition = Vector2.Zero;
        HasMouse = true;
        Array.Clear(MouseButtons);
        MouseWheel = 0f;
        TouchPoints.Clear();
        Fingers.Clear();
        DroppedFiles.Clear();
        Array.Clear(Keys);
    }
}
