namespace Shardwell;

public sealed partial class VoxelObject
{
    /// <summary>Where the model sits relative to the voxel object's origin once its first mesh is built.</summary>
    public enum PivotType
    {
        /// <summary>As drawn: cell (0, 0, 0) centred at (-0.5, 0.5, 0.5) minus half a cell, the model's lowest face at height 0.</summary>
        Standard = 0,

        /// <summary>The centre of the mesh's bounding box at the origin.</summary>
        Center = 1,

        /// <summary>The minimum corner of the mesh's bounding box (in mesh space) at the origin.</summary>
        Min = 2,
    }
}
