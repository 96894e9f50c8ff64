using System.Numerics;

namespace Shardwell;

/// <summary>Turns the file reader's models into voxel grids.</summary>
public static class VoxToVoxelData
{
    /// <summary>
    /// index.x + length.x·(index.y + index.z·length.y) in single-precision floats, truncated toward
    /// zero; an infinite or out-of-range sum gives int.MinValue.
    /// </summary>
    public static int To1D(Vector3 index, Vector3 length) =>
        VoxelData.TruncateToInt(index.X + (length.X * (index.Y + (index.Z * length.Y))));
}
