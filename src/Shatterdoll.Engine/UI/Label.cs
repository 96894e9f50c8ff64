namespace Shatterdoll.Engine;

/// <summary>Draws a line (or lines) of text in its rectangle with the game's font.</summary>
public sealed class Label : UiGraphic
{
    /// <summary>The text; "\n" breaks lines. Default empty.</summary>
    public string text = string.Empty;

    /// <summary>Text height in canvas units (scaled with the canvas and node). Default 24.</summary>
    public float fontSize = 24f;

    /// <summary>Placement in the rectangle. Default top-left.</summary>
    public TextAlignment alignment = TextAlignment.TopLeft;

    public Label()
    {
        color = new Color(0.1f, 0.1f, 0.1f);
        raycastTarget = false;
    }

    internal override void AppendDraw(List<UiDrawCommand> commands)
    {
        var c = color * Tint;
        if (string.IsNullOrEmpty(text) || c.A <= 0f || fontSize <= 0f)
        {
            return;
        }

        commands.Add(new UiDrawCommand(UiDrawKind.Text, ScreenRect, c, null, text, fontSize * ScreenScale, alignment));
    }
}
