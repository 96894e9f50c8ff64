using System.Numerics;

namespace Shatterdoll.Engine;

/// <summary>
/// Places the active children of its object (those with a <see cref="UiRect"/>) in a grid of
/// equal cells, left to right and then down, from the top-left corner: as many columns as fit the
/// width (or <see cref="columns"/>). The UI lays it out before its children, every layout pass, so
/// children added at run time (generated menu entries) take their places at once.
/// </summary>
public sealed class UiGridLayout : Component
{
    /// <summary>Size of every cell, canvas units. Default 100 × 100.</summary>
    public Vector2 cellSize = new(100f, 100f);

    /// <summary>Gap between cells across and down, canvas units. Default 8 × 8.</summary>
    public Vector2 spacing = new(8f, 8f);

    /// <summary>Space left free inside the edges, canvas units. Default 8.</summary>
    public float padding = 8f;

    /// <summary>Columns; 0 fits as many as the width takes (at least one). Default 0.</summary>
    public int columns;

    /// <summary>Width and height the laid-out cells take, padding included, as of the last layout.</summary>
    [NotCopied]
    public Vector2 ContentSize { get; private set; }

    /// <summary>Places the children inside a rectangle of that size (canvas units).</summary>
    public void Arrange(Vector2 size)
    {
        var across = columns > 0 ? columns : Math.Max(1, (int)((size.X - (2f * padding) + spacing.X) / (cellSize.X + spacing.X)));
        var index = 0;
        var children = Node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (!child.ActiveSelf || child.IsDestroyed || child.GetComponent<UiRect>() is not { } rect)
            {
                continue;
            }

            var col = index % across;
            var row = index / across;
            rect.anchorMin = Vector2.Zero;
            rect.anchorMax = Vector2.Zero;
            rect.pivot = Vector2.Zero;
            rect.sizeDelta = cellSize;
            rect.anchoredPosition = new Vector2(padding + (col * (cellSize.X + spacing.X)), padding + (row * (cellSize.Y + spacing.Y)));
            index++;
        }

        var rows = (index + across - 1) / across;
        var usedColumns = Math.Min(index, across);
        ContentSize = new Vector2(
            (2f * padding) + (usedColumns * cellSize.X) + (Math.Max(0, usedColumns - 1) * spacing.X),
            (2f * padding) + (rows * cellSize.Y) + (Math.Max(0, rows - 1) * spacing.Y));
    }
}
