namespace Shatterdoll.Engine;

/// <summary>One thing the UI asks the backend to draw this frame, in window pixels.</summary>
/// <param name="Kind">Rectangle, texture or text.</param>
/// <param name="Rect">Where, in window pixels (top-left origin).</param>
/// <param name="Color">Fill, tint or text colour (0..1).</param>
/// <param name="Texture">The image for <see cref="UiDrawKind.Texture"/>.</param>
/// <param name="Text">The text for <see cref="UiDrawKind.Text"/>.</param>
/// <param name="FontSize">Text height in pixels.</param>
/// <param name="Alignment">Text placement in the rectangle.</param>
/// <param name="Clip">Where drawing is cut off, in window pixels (a <see cref="UiRectMask"/> above the graphic); null draws everywhere.</param>
/// <param name="Stage">The stage for <see cref="UiDrawKind.Stage"/>.</param>
public readonly record struct UiDrawCommand(
    UiDrawKind Kind,
    Rect Rect,
    Color Color,
    Texture? Texture = null,
    string? Text = null,
    float FontSize = 0f,
    TextAlignment Alignment = TextAlignment.TopLeft,
    Rect? Clip = null,
    PreviewStage? Stage = null);
