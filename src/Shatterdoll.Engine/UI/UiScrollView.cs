using System.Numerics;

namespace Shatterdoll.Engine;

/// <summary>
/// A list longer than its viewport scrolls with the mouse wheel while the pointer is over the
/// viewport (this object, which should carry a <see cref="UiRectMask"/>). It moves
/// <see cref="content"/> up and down, never past its first or last row; the content's height is
/// its <see cref="UiGridLayout"/>'s when it has one, else its own rectangle's.
/// </summary>
public sealed class UiScrollView : Component
{
    /// <summary>The rectangle that scrolls (a child of this one, anchored at the top). Default: the first child with a UiRect.</summary>
    public UiRect? content;

    /// <summary>Canvas units per wheel notch. Default 60.</summary>
    public float scrollSensitivity = 60f;

    private UiRect? viewport;
    private float offset;

    /// <summary>How far the content is scrolled down, canvas units (0 at the top).</summary>
    public float Offset => offset;

    /// <summary>The most the content can scroll: how much longer it is than the viewport.</summary>
    public float MaxOffset => content is null || viewport is null ? 0f : Math.Max(0f, ContentHeight - viewport.Rect.Height);

    /// <summary>Scrolls to an offset, held inside 0 .. <see cref="MaxOffset"/>.</summary>
    public void ScrollTo(float value)
    {
        offset = Math.Clamp(value, 0f, MaxOffset);
        if (content is not null)
        {
            content.anchoredPosition = new Vector2(content.anchoredPosition.X, -offset);
        }
    }

    protected internal override void Awake()
    {
        viewport = GetComponent<UiRect>();
        if (content is null)
        {
            foreach (var child in Node.Children)
            {
                if (child.SceneObject.GetComponent<UiRect>() is { } r)
                {
                    content = r;
                    break;
                }
            }
        }
    }

    protected internal override void Update()
    {
        var wheel = Input.MouseScrollDelta;
        if (viewport is null || content is null)
        {
            return;
        }

        if (wheel != 0f && viewport.ScreenRect.Contains(Input.MousePosition))
        {
            // The wheel turned away from the player moves the list back towards its top.
            ScrollTo(offset - (wheel * scrollSensitivity));
        }
        else if (offset > MaxOffset)
        {
            // The list got shorter or the viewport taller.
            ScrollTo(offset);
        }
    }

    private float ContentHeight => content!.SceneObject.GetComponent<UiGridLayout>() is { } grid ? grid.ContentSize.Y : content.Rect.Height;
}
