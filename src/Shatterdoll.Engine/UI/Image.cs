namespace Shatterdoll.Engine;

/// <summary>
/// Draws a sprite over its rectangle, tinted by <see cref="UiGraphic.color"/>, or a plain
/// rectangle in that colour when it has no sprite. Its size is the rectangle's (see
/// <see cref="UiRect.sizeDelta"/>), its scale the node's local scale.
/// </summary>
public sealed class Image : UiGraphic
{
    /// <summary>The picture. Default none (a filled rectangle).</summary>
    public Sprite? sprite;

    /// <summary>Fit the sprite inside the rectangle keeping its proportions, centred. Default false (stretch).</summary>
    public bool preserveAspect;

    internal override void AppendDraw(List<UiDrawCommand> commands)
    {
        var c = color * Tint;
        if (c.A <= 0f)
        {
            return;
        }

        if (sprite is null)
        {
            commands.Add(new UiDrawCommand(UiDrawKind.Rectangle, ScreenRect, c));
            return;
        }

        var r = ScreenRect;
        if (preserveAspect && r.Width > 0f && r.Height > 0f)
        {
            var aspect = sprite.Aspect;
            var w = Math.Min(r.Width, r.Height * aspect);
            var h = w / aspect;
            r = new Rect(r.X + ((r.Width - w) * 0.5f), r.Y + ((r.Height - h) * 0.5f), w, h);
        }

        commands.Add(new UiDrawCommand(UiDrawKind.Texture, r, c, sprite.Texture));
    }
}
