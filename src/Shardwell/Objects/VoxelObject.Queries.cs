using System.Numerics;

namespace Shardwell;

// Grid questions about this object's working grid.
public sealed partial class VoxelObject
{
    /// <summary>The flat index of whole-number cell coordinates by the object's grid size, in floats, truncated; int.MinValue when out of range.</summary>
    public int To1D(Vector3 index) => VoxToVoxelData.To1D(index, length.ToVector3());

    /// <summary>The cell coordinates of flat <paramref name="index"/> in a grid xMax cells wide and yMax deep.</summary>
    public static Vector3 To3D(int index, int xMax, int yMax) => VoxelData.To3D(index, xMax, yMax);

    /// <summary>Component-wise minimum of the voxels' positions; the list must not be empty.</summary>
    public static Vector3 GetMinV3(IReadOnlyList<Plinthwise.Voxel> voxels) => VoxelData.GetMinV3(voxels);

    /// <summary>Component-wise minimum of the cells of the given flat indices in the working grid; the array must not be empty.</summary>
    public Vector3 GetMinV3I(int[] indices) => data.GetMinV3I(indices);

    /// <summary>True when at least one cell of the working grid is solid (false before the model is built).</summary>
    public bool Exists() => data.Blocks is not null && data.Exists();

    /// <summary>Solid cells in the working grid (0 before the model is built).</summary>
    public int GetVoxelCount() => data.Blocks is null ? 0 : data.GetVoxelCount();

    /// <summary>
    /// Flat index of the solid cell nearest <paramref name="point"/> (the model object's local
    /// space, one unit per voxel), or -1 when none lies within <paramref name="maxDistance"/>
    /// (inclusive) and strictly nearer than sqrt(999) voxels. Ties go to the lower index.
    /// </summary>
    public int GetNearestVoxel(Vector3 point, float maxDistance) =>
        data.Blocks is null ? -1 : VoxelSearch.NearestActive(data, point, maxDistance);

    /// <summary>
    /// A random solid face neighbour of cell <paramref name="voxel"/> (flat index), or -1 when none
    /// of the six is solid and inside the grid. The six are tried once each, in cyclic order from a
    /// random start.
    /// </summary>
    public int GetRandomNeighboar(int voxel) => fragmentation.GetRandomNeighboar(voxel);
}
