using System.Numerics;

namespace Shatterdoll.Engine;

/// <summary>
/// The current world's input, as components read it: touches (mouse buttons count as fingers 0
/// and 1), the mouse, keys, and whether the UI took a finger. Reads as "nothing pressed" when
/// the world has no <see cref="InputSystem"/>.
/// </summary>
public static class Input
{
    private static readonly TouchList NoTouches = new([]);

    private static InputSystem? Current => World.Current?.GetSystem<InputSystem>();

    /// <summary>This frame's touches, ordered by finger id.</summary>
    public static TouchList Touches => Current?.Touches ?? NoTouches;

    public static int TouchCount => Touches.Count;

    /// <summary>The touch at index (0 .. <see cref="TouchCount"/> − 1).</summary>
    public static Touch GetTouch(int index)
    {
        var list = Touches;
        if (index < 0 || index >= list.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {list.Count} touches this frame; read Input.TouchCount first.");
        }

        return list[index];
    }

    /// <summary>Window pixels, (0, 0) top-left.</summary>
    public static Vector2 MousePosition => Current?.MousePosition ?? Vector2.Zero;

    /// <summary>Wheel turn this frame.</summary>
    public static float MouseScrollDelta => Current?.MouseWheel ?? 0f;

    /// <summary>Files dropped onto the window this frame (empty in most frames); the drop lands at <see cref="MousePosition"/>.</summary>
    public static IReadOnlyList<string> DroppedFiles => Current?.DroppedFiles ?? [];

    /// <summary>Mouse movement since last frame, in window pixels.</summary>
    public static Vector2 MouseDelta => Current?.MouseDelta ?? Vector2.Zero;

    /// <summary>Hides the cursor and keeps it in the window (first-person mouse look); see <see cref="InputSystem.CursorLocked"/>.</summary>
    public static bool CursorLocked
    {
        get => Current?.CursorLocked ?? false;
        set
        {
            if (Current is { } system)
            {
                system.CursorLocked = value;
            }
        }
    }

    /// <summary>True while the button is held: 0 left, 1 right, 2 middle.</summary>
    public static bool GetMouseButton(int button) => Current?.GetMouseButton(button) ?? false;

    /// <summary>True in the frame the button went down.</summary>
    public static bool GetMouseButtonDown(int button) => Current?.GetMouseButtonDown(button) ?? false;

    /// <summary>True in the frame the button came up.</summary>
    public static bool GetMouseButtonUp(int button) => Current?.GetMouseButtonUp(button) ?? false;

    public static bool GetKey(Key key) => Current?.GetKey(key) ?? false;

    public static bool GetKeyDown(Key key) => Current?.GetKeyDown(key) ?? false;

    public static bool GetKeyUp(Key key) => Current?.GetKeyUp(key) ?? false;

    /// <summary>True when the finger's touch began on a UI widget; world tools (dragging) leave such touches alone.</summary>
    public static bool IsOverUi(int fingerId) => Current?.IsOverUi(fingerId) ?? false;
}
