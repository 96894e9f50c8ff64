using Shatterdoll.Engine;

namespace Shardwell;

/// <summary>One grid cell: its colour on the 0 to 1 scale and whether it is solid.</summary>
public struct Voxel
{
    /// <summary>Cell colour, components 0 to 1; alpha is 1 for every cell built here.</summary>
    public Color color;

    /// <summary>True for a solid cell (drawn, collides, destructible); false for empty or destroyed cells.</summary>
    public bool active;

    /// <summary>
    /// A cell from a reader colour on the 0 to 255 scale: each of r, g, b is truncated to an
    /// integer, reduced to its low 8 bits and divided by 255; the input alpha is ignored (alpha 1).
    /// </summary>
    public Voxel(Color _color, bool _active)
    {
        color = new Color(ToUnit(_color.R), ToUnit(_color.G), ToUnit(_color.B), 1f);
        active = _active;
    }

    /// <summary>A copy of another cell.</summary>
    public Voxel(Voxel vox)
    {
        color = vox.color;
        active = vox.active;
    }

    private static float ToUnit(float byteValue) => (VoxelData.TruncateToInt(byteValue) & 0xFF) / 255f;

    public override readonly string ToString() => $"Color: {color}, Active: {active}";
}
