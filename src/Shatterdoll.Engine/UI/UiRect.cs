using System.Numerics;

namespace Shatterdoll.Engine;

/// <summary>
/// Places a widget inside its parent's rectangle. Coordinates are canvas units with y down;
/// anchors and pivot are fractions of the parent (0, 0) top-left .. (1, 1) bottom-right. The
/// anchors span a box in the parent; the rectangle is that box grown by <see cref="sizeDelta"/>,
/// with its pivot <see cref="anchoredPosition"/> away from the box's pivot point. The node's
/// local scale (x, y) scales the widget and its children about the pivot. An object without a
/// UiRect fills its parent.
/// </summary>
public sealed class UiRect : Component
{
    /// <summary>Lower anchor as a fraction of the parent. Default (0.5, 0.5), the centre.</summary>
    public Vector2 anchorMin = new(0.5f, 0.5f);

    /// <summary>Upper anchor as a fraction of the parent. Default (0.5, 0.5), the centre.</summary>
    public Vector2 anchorMax = new(0.5f, 0.5f);

    /// <summary>The point of the rectangle that is placed and scaled about, as a fraction of it. Default (0.5, 0.5).</summary>
    public Vector2 pivot = new(0.5f, 0.5f);

    /// <summary>Canvas units from the anchor box's pivot point to the rectangle's pivot (y down). Default (0, 0).</summary>
    public Vector2 anchoredPosition;

    /// <summary>Canvas units added to the anchor box's size; with both anchors equal, the size. Default 100 × 100.</summary>
    public Vector2 sizeDelta = new(100f, 100f);

    /// <summary>The rectangle in its parent's canvas units (before scaling), as of the last layout.</summary>
    [NotCopied]
    public Rect Rect { get; internal set; }

    /// <summary>Where it is on screen, in window pixels, as of the last layout.</summary>
    [NotCopied]
    public Rect ScreenRect { get; internal set; }

    /// <summary>The rectangle this layout gives inside a parent rectangle.</summary>
    public Rect Place(Rect parent)
    {
        var boxMin = new Vector2(parent.X + (anchorMin.X * parent.Width), parent.Y + (anchorMin.Y * parent.Height));
        var boxMax = new Vector2(parent.X + (anchorMax.X * parent.Width), parent.Y + (anchorMax.Y * parent.Height));
        var size = boxMax - boxMin + sizeDelta;
        var pivotPoint = boxMin + ((boxMax - boxMin) * pivot) + anchoredPosition;
        var corner = pivotPoint - (size * pivot);
        return new Rect(corner.X, corner.Y, size.X, size.Y);
    }

    /// <summary>Anchors at one point of the parent with a fixed size: the usual setup for a button or icon.</summary>
    public void SetFixed(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivotPoint = null)
    {
        anchorMin = anchor;
        anchorMax = anchor;
        anchoredPosition = position;
        sizeDelta = size;
        pivot = pivotPoint ?? anchor;
    }

    /// <summary>Stretches over the whole parent, inset by the margin on every side.</summary>
    public void SetStretch(float margin = 0f)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        anchoredPosition = Vector2.Zero;
        sizeDelta = new Vector2(-2f * margin, -2f * margin);
    }
}
