using System.Numerics;
using Shatterdoll.Engine;

namespace Shardwell;

/// <summary>
/// Grid-side steps shared by collapse and fragments: cells by flat index turned into loose voxels
/// for a debris or fragment object, and cells cleared from the model.
/// </summary>
internal static class DebrisVoxels
{
    /// <summary>The colour of a cleared cell: black, alpha 1.</summary>
    public static readonly Color ClearedColor = new(0f, 0f, 0f, 1f);

    /// <summary>A cleared cell: the cleared colour, not active.</summary>
    public static readonly Voxel ClearedCell = new(new Color(0f, 0f, 0f), false);

    /// <summary>
    /// One voxel per cell, in order: Position = the cell's coordinates in <paramref name="grid"/>,
    /// GlobalPosition (0, 0, 0), Color = the cell's colour now on the 0 to 255 scale, alpha 255.
    /// </summary>
    public static Plinthwise.Voxel[] FromCells(in VoxelData grid, ReadOnlySpan<int> cells)
    {
        var blocks = grid.CheckedBlocks();
        var result = new Plinthwise.Voxel[cells.Length];
        for (var n = 0; n < cells.Length; n++)
        {
            var i = CheckIndex(cells[n], blocks.Length);
            var c = blocks[i].color;
            var position = VoxelData.To3D(i, grid.Size.X, grid.Size.Y);
            result[n] = new Plinthwise.Voxel(position, Vector3.Zero, new Vector4(c.R * 255f, c.G * 255f, c.B * 255f, 255f));
        }

        return result;
    }

    /// <summary>Makes every listed cell a cleared cell: colour (0, 0, 0, 1), not solid.</summary>
    public static void Clear(in VoxelData grid, ReadOnlySpan<int> cells)
    {
        var blocks = grid.CheckedBlocks();
        foreach (var cell in cells)
        {
            ref var block = ref blocks[CheckIndex(cell, blocks.Length)];
            block.color = ClearedColor;
            block.active = false;
        }
    }

    /// <summary>Turns every listed cell off and keeps its colour, as releasing a fragment does.</summary>
    public static void Deactivate(in VoxelData grid, ReadOnlySpan<int> cells)
    {
        var blocks = grid.CheckedBlocks();
        foreach (var cell in cells)
        {
            blocks[CheckIndex(cell, blocks.Length)].active = false;
        }
    }

    private static int CheckIndex(int cell, int count) =>
        (uint)cell < (uint)count
            ? cell
            : throw new ArgumentOutOfRangeException(nameof(cell), cell, $"Cell {cell} is outside the grid's {count} cells; the indices must come from this grid.");
}
