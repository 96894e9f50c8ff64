using Shatterdoll.Engine;

namespace Shardwell;

// Carving and collapse drop debris objects named after the owner (see FragmentationRemoval, VoxelCollapse).
public sealed partial class VoxelObject
{
    /// <summary>Name suffix of a carved debris object, after the owner's name.</summary>
    public const string FragmentSuffix = " Fragment";

    /// <summary>Name suffix of a collapsed part's debris object, after the owner's name.</summary>
    public const string CollapsedSuffix = " Fragment Collapsed";

    /// <summary>
    /// A random solid face neighbour of cell <paramref name="voxel"/> (flat index), or -1 when none
    /// of the six is solid and inside the grid. The six are tried once each, in cyclic order from a
    /// random start.
    /// </summary>
    public int GetRandomNeighboar(int voxel) => fragmentation.GetRandomNeighboar(voxel);

    /// <summary>True while <paramref name="debris"/> waits for this object's next rebuild to be shown.</summary>
    internal bool AwaitsReveal(SceneObject debris) => activateOnRecalculation?.Contains(debris) == true;
}
