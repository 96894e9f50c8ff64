namespace Shatterdoll.Engine;

/// <summary>
/// A widget that draws something in its object's rectangle (<see cref="Image"/>, <see cref="Label"/>).
/// Graphics that are raycast targets catch touches, which then go to the nearest button or
/// toggle on the object or above it, and not to the world.
/// </summary>
public abstract class UiGraphic : Component
{
    /// <summary>Colour (tint for images), 0..1 with alpha. Default white.</summary>
    public Color color = Color.White;

    /// <summary>Catches touches that land on it. Default true (labels: false).</summary>
    public bool raycastTarget = true;

    /// <summary>Where it was drawn, in window pixels, as of the last layout.</summary>
    [NotCopied]
    public Rect ScreenRect { get; internal set; }

    /// <summary>Window pixels per canvas unit here (canvas scale times node scales), as of the last layout.</summary>
    [NotCopied]
    public float ScreenScale { get; internal set; } = 1f;

    /// <summary>The mask rectangle (window pixels) it is cut off at, as of the last layout; null when no <see cref="UiRectMask"/> is above it.</summary>
    [NotCopied]
    public Rect? ClipRect { get; internal set; }

    /// <summary>Colour a button or toggle lays over it for its state; white when none.</summary>
    internal Color Tint { get; set; } = Color.White;

    internal abstract void AppendDraw(List<UiDrawCommand> commands);
}
