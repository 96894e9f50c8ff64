using System.Numerics;

namespace Shatterdoll.Engine;

/// <summary>
/// Turns the raw pointer state of each frame into touches with phases: the left mouse button is
/// finger 0, the right button finger 1, touch-screen points are fingers from
/// <see cref="TouchIdOffset"/> on, and scripted fingers keep their own ids. Also keeps the mouse
/// buttons and keys with their pressed/released edges, and which fingers the UI has taken.
/// </summary>
public sealed partial class InputSystem : WorldSystem
{
    private readonly RawInput raw = new();
    private readonly List<Touch> touches = [];
    private readonly bool[] buttons = new bool[RawInput.MouseButtonCount];
    private readonly bool[] previousButtons = new bool[RawInput.MouseButtonCount];
    private readonly bool[] keys = new bool[RawInput.KeyCount];
    private readonly bool[] previousKeys = new bool[RawInput.KeyCount];
    private int refreshedFrame = -1;
    private Vector2 lastMousePosition;
    private bool hasLastMousePosition;
    private bool cursorLocked;
    private bool skipNextDelta;

    public InputSystem()
        : this(null)
    {
    }

    public InputSystem(IInputSource? source)
    {
        Source = source;
        Touches = new TouchList(touches);
    }

    /// <summary>Where raw input comes from; null reads as nothing pressed.</summary>
    public IInputSource? Source { get; set; }

    /// <summary>
    /// Raised every frame right after the source was read, with the raw state it reported (read
    /// it, do not keep it: the same instance is reused). Input recording listens here.
    /// </summary>
    public event Action<RawInput>? SourceRead;

    /// <summary>Finger id of touch-screen point 0 (so the mouse's fingers 0 and 1 stay free). Default 10.</summary>
    public int TouchIdOffset { get; set; } = 10;

    /// <summary>This frame's touches, ordered by finger id.</summary>
    public TouchList Touches { get; }

    public Vector2 MousePosition => raw.MousePosition;

    /// <summary>False when the source reports no mouse over the window.</summary>
    public bool HasMouse => raw.HasMouse;

    public float MouseWheel => raw.MouseWheel;

    /// <summary>Files dropped onto the window this frame, in the order given (empty in most frames); the drop lands at <see cref="MousePosition"/>.</summary>
    public IReadOnlyList<string> DroppedFiles => raw.DroppedFiles;

    /// <summary>How far the mouse moved since last frame, in window pixels (zero on the first frame and right after the cursor is locked or freed).</summary>
    public Vector2 MouseDelta { get; private set; }

    /// <summary>
    /// True asks the window to hide the cursor and keep it in the window, so the mouse turns a
    /// first-person view without ever leaving it; <see cref="MouseDelta"/> keeps reporting the
    /// movement. The window backend applies it at the start of the next frame. Default false.
    /// </summary>
    public bool CursorLocked
    {
        get => cursorLocked;
        set
        {
            if (cursorLocked != value)
            {
                cursorLocked = value;

                // Locking and freeing recentre the pointer: that jump is not a movement.
                skipNextDelta = true;
            }
        }
    }

    public bool GetMouseButton(int button) => InRange(button) && buttons[button];

    public bool GetMouseButtonDown(int button) => InRange(button) && buttons[button] && !previousButtons[button];

    public bool GetMouseButtonUp(int button) => InRange(button) && !buttons[button] && previousButtons[button];

    public bool GetKey(Key key) => KeyIndex(key) is var i and >= 0 && keys[i];

    public bool GetKeyDown(Key key) => KeyIndex(key) is var i and >= 0 && keys[i] && !previousKeys[i];

    public bool GetKeyUp(Key key) => KeyIndex(key) is var i and >= 0 && !keys[i] && previousKeys[i];

    protected internal override void BeginFrame() => Refresh();

    protected internal override void BeginHeldFrame() => Refresh();

    /// <summary>Reads the source once per frame; later calls in the same frame do nothing (the UI calls it to be sure it runs first).</summary>
    internal void Refresh()
    {
        var frame = World?.Clock.FrameCount ?? 0;
        if (frame == refreshedFrame)
        {
            return;
        }

        refreshedFrame = frame;
        Array.Copy(buttons, previousButtons, buttons.Length);
        Array.Copy(keys, previousKeys, keys.Length);
        raw.Clear();
        Source?.Read(raw);
        SourceRead?.Invoke(raw);
        Array.Copy(raw.MouseButtons, buttons, buttons.Length);
        Array.Copy(raw.Keys, keys, keys.Length);
        keys[(int)Key.None] = false;
        MouseDelta = hasLastMousePosition && !skipNextDelta ? raw.MousePosition - lastMousePosition : Vector2.Zero;
        skipNextDelta = false;
        lastMousePosition = raw.MousePosition;
        hasLastMousePosition = true;
        BuildTouches();
    }

    private static bool InRange(int button) => button is >= 0 and < RawInput.MouseButtonCount;

    private static int KeyIndex(Key key) => (int)key is var i && i > 0 && i < RawInput.KeyCount ? i : -1;
}
