namespace Shardwell;

/// <summary>
/// A dense box of cells stored flat: the cell (x, y, z) lives at x + X·(y + Y·z). Copying the
/// record shares the cell array; copy the cells for an independent grid.
/// </summary>
public partial struct VoxelData
{
    /// <summary>Extent of the grid in cells along x, y and z.</summary>
    public Vector3Int Size;

    /// <summary>All cells, flat, X·Y·Z of them, by the index rule.</summary>
    public Voxel[] Blocks;

    public VoxelData(Vector3Int length, Voxel[] blocks)
    {
        Size = length;
        Blocks = blocks;
    }

    /// <summary>
    /// Flat index of cell (x, y, z) in a grid of <paramref name="size"/>, in integers; no bounds check.
    /// Every integer To1D goes through here; the float form for positions read from a model is
    /// <see cref="VoxToVoxelData.To1D"/>.
    /// </summary>
    public static int Index(int x, int y, int z, Vector3Int size) => x + (size.X * (y + (size.Y * z)));

    /// <summary>
    /// Float-to-int conversion that truncates toward zero and yields the most negative integer for
    /// NaN, infinities and values out of range, like the hardware conversion the index helpers were
    /// written against (.NET itself saturates instead).
    /// </summary>
    public static int TruncateToInt(float value) =>
        float.IsNaN(value) || value >= 2147483648f || value < -2147483648f ? int.MinValue : (int)value;

    /// <summary>A grid of the same size whose cells are copies, so edits of one never reach the other.</summary>
    public readonly VoxelData Copy() => new(Size, (Voxel[])CheckedBlocks().Clone());

    /// <summary>1 for each active cell and 0 for each inactive one, in flat order.</summary>
    public readonly int[] GetVoxels()
    {
        var blocks = CheckedBlocks();
        var result = new int[blocks.Length];
        for (var i = 0; i < blocks.Length; i++)
        {
            result[i] = blocks[i].active ? 1 : 0;
        }

        return result;
    }

    /// <summary>Throws unless the cell array exists and matches <see cref="Size"/>.</summary>
    public readonly Voxel[] CheckedBlocks()
    {
        if (Blocks is null)
        {
            throw new InvalidOperationException("The grid has no cell array; build it with new VoxelData(size, cells).");
        }

        if (Size.X < 0 || Size.Y < 0 || Size.Z < 0 || Size.Volume != Blocks.Length)
        {
            throw new InvalidOperationException($"The grid's size {Size} does not match its {Blocks.Length} cells; the cell array must hold X·Y·Z cells.");
        }

        return Blocks;
    }
}
