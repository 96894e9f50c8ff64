using System.Numerics;

namespace Shardwell;

// Grid queries the voxel object exposes; they forward here with the object's working grid.
public partial struct VoxelData
{
    /// <summary>
    /// The flat index of whole-number coordinates <paramref name="index"/> in this grid, evaluated in
    /// single-precision floats and truncated; an infinite or out-of-range sum gives int.MinValue.
    /// </summary>
    public readonly int To1D(Vector3 index) => VoxToVoxelData.To1D(index, Size.ToVector3());

    /// <summary>The cell coordinates of flat <paramref name="index"/> in a grid X = <paramref name="xMax"/>, Y = <paramref name="yMax"/>.</summary>
    public static Vector3 To3D(int index, int xMax, int yMax)
    {
        if (xMax <= 0 || yMax <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(xMax), $"Grid extents must be positive (got {xMax} x {yMax}).");
        }

        var layer = xMax * yMax;
        var z = index / layer;
        var r = index % layer;
        return new Vector3(r % xMax, r / xMax, z);
    }

    /// <summary>Component-wise minimum of the voxels' <c>Position</c> (their cells within the model).</summary>
    public static Vector3 GetMinV3(IReadOnlyList<Plinthwise.Voxel> voxels)
    {
        ArgumentNullException.ThrowIfNull(voxels);
        if (voxels.Count == 0)
        {
            throw new ArgumentException("The voxel list is empty; a minimum needs at least one voxel.", nameof(voxels));
        }

        var min = new Vector3(float.PositiveInfinity);
        for (var i = 0; i < voxels.Count; i++)
        {
            min = Vector3.Min(min, voxels[i].Position);
        }

        return min;
    }

    /// <summary>Component-wise minimum of the cell coordinates of the given flat indices in this grid.</summary>
    public readonly Vector3 GetMinV3I(int[] indices)
    {
        ArgumentNullException.ThrowIfNull(indices);
        if (indices.Length == 0)
        {
            throw new ArgumentException("The index list is empty; a minimum needs at least one cell.", nameof(indices));
        }

        var min = new Vector3(float.PositiveInfinity);
        foreach (var i in indices)
        {
            min = Vector3.Min(min, To3D(i, Size.X, Size.Y));
        }

        return min;
    }

    /// <summary>True when at least one cell is active.</summary>
    public readonly bool Exists()
    {
        foreach (var cell in CheckedBlocks())
        {
            if (cell.active)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Number of active cells.</summary>
    public readonly int GetVoxelCount()
    {
        var count = 0;
        foreach (var cell in CheckedBlocks())
        {
            if (cell.active)
            {
                count++;
            }
        }

        return count;
    }
}
