/*
 * Flattens the canvas trees into the two lists the rest of the system works from: drawOrder for
 * hit tests and draw commands, selectables for state updates. LayoutCanvases empties both, then
 * Visit walks each outermost canvas depth first, handing the parent's rectangle, placement and
 * clip down to the children. An object's graphics are added before those of its children, and
 * canvases go in sorted order, so a later entry lies in front. State tints are applied once the
 * walks are done.
 */
using System.Numerics;

namespace Shatterdoll.Engine;

public sealed partial class UiSystem
{
    /// <summary>
    /// List.Sort is not stable, so equal sorting orders need the registration number to keep their
    /// depth from changing between passes.
    /// </summary>
    private static readonly Comparison<Canvas> CanvasOrder = static (a, b) =>
        a.sortingOrder != b.sortingOrder ? a.sortingOrder.CompareTo(b.sortingOrder) : a.RegistrationOrder.CompareTo(b.RegistrationOrder);

    private void LayoutCanvases(Vector2 screen)
    {
        drawOrder.Clear();
        selectables.Clear();
        canvases.Sort(CanvasOrder);
        foreach (var canvas in canvases)
        {
            // A nested canvas is reached by the walk of the one above it; starting here too would
            // list its graphics twice.
            if (!canvas.IsActiveAndEnabled || HasCanvasAbove(canvas))
            {
                continue;
            }

            var scale = Canvas.ScaleFor(screen, canvas.referenceResolution, canvas.matchWidthOrHeight);
            canvas.ScaleFactor = scale;
            // At scale 2 a 1920 × 1080 window gives a root of 960 × 540 units, which the placement
            // multiplies back to pixels.
            canvas.Size = screen / scale;
            var root = new Rect(0f, 0f, canvas.Size.X, canvas.Size.Y);
            Visit(canvas.Node, root, new Placement(new Vector2(scale), Vector2.Zero), isRoot: true, clip: null);
        }

        // A state tint lands on the target graphic, wherever that sits in the tree.
        foreach (var s in selectables)
        {
            if (s.targetGraphic is { IsDestroyed: false } g)
            {
                // Needs the finished walk: Visit resets tints to white and may reach the target
                // after its selectable.
                g.Tint = s.StateColor;
            }
        }
    }

    private void Visit(Node node, Rect parentRect, Placement parent, bool isRoot, Rect? clip)
    {
        var obj = node.SceneObject;
        if (!obj.ActiveSelf || obj.IsDestroyed)
        {
            return;
        }

        var rect = parentRect;
        var placement = parent;
        UiRect? ui = null;
        if (!isRoot)
        {
            ui = obj.GetComponent<UiRect>();
            rect = ui?.Place(parentRect) ?? parentRect;
            var pivot = ui?.pivot ?? new Vector2(0.5f, 0.5f);
            var s = new Vector2(node.LocalScale.X, node.LocalScale.Y);
            // Scaling about the pivot keeps that point still on screen. With parent scale 2 and
            // offset 0, a pivot at 100 and local scale 0.5 give scale 1 and offset 100, so 100
            // still maps to pixel 200.
            placement = parent.ScaledAbout(rect.Position + (rect.Size * pivot), s);
        }

        var screenRect = placement.Apply(rect);
        if (ui is not null)
        {
            ui.Rect = rect;
            ui.ScreenRect = screenRect;
        }

        // Indexed loops: an interface foreach would allocate an enumerator per node per frame.
        var components = obj.Components;
        var childClip = clip;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is UiGraphic g && g.IsActiveAndEnabled)
            {
                // Wholly outside its mask: neither drawn nor hit.
                if (clip is { } cut && !cut.Overlaps(screenRect))
                {
                    continue;
                }

                g.ClipRect = clip;
                g.ScreenRect = screenRect;
                g.ScreenScale = Math.Abs(placement.Scale.Y);
                g.Tint = Color.White;
                drawOrder.Add(g);
            }
            else if (c is UiSelectable sel && sel.IsActiveAndEnabled)
            {
                sel.ScreenRect = screenRect;
                selectables.Add(sel);
            }
            else if (c is UiRectMask mask && mask.IsActiveAndEnabled)
            {
                // Narrows the children's clip only, so graphics on the mask's own object keep the
                // outer one; nested masks intersect.
                childClip = clip is { } outer ? outer.Intersect(screenRect) : screenRect;
            }
            else if (c is UiGridLayout grid && grid.IsActiveAndEnabled)
            {
                // Runs before the children are visited, so what it changes on them counts in this
                // same pass.
                grid.Arrange(rect.Size);
            }
        }

        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Visit(children[i], rect, placement, isRoot: false, childClip);
        }
    }

    private static bool HasCanvasAbove(Canvas canvas)
    {
        for (var n = canvas.Node.Parent; n is not null; n = n.Parent)
        {
            if (n.SceneObject.GetComponent<Canvas>() is { IsDestroyed: false })
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Canvas units to window pixels: pixel = unit × Scale + Offset.</summary>
    private readonly record struct Placement(Vector2 Scale, Vector2 Offset)
    {
        public Vector2 Apply(Vector2 p) => (p * Scale) + Offset;

        public Rect Apply(Rect r) => Rect.FromCorners(Apply(r.Position), Apply(r.Position + r.Size));

        /// <summary>This placement after scaling by s about a point (in the same units).</summary>
        public Placement ScaledAbout(Vector2 point, Vector2 s) => new(s * Scale, (point * (Vector2.One - s) * Scale) + Offset);
    }
}
