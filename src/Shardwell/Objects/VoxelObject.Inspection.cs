using System.Numerics;
using Shatterdoll.Engine;

namespace Shardwell;

// Read access to the private state for the game's other parts and for tests.
public sealed partial class VoxelObject
{
    /// <summary>The mesh holder on the model object; null before the model is drawn.</summary>
    internal MeshHolder? MeshFiler => meshFiler;

    /// <summary>The working grid (shares its cells: edits reach the object).</summary>
    internal VoxelData Data => data;

    internal Vector3Int Length => length;

    internal Vector4Int ArrayLength => arrayLength;

    internal VoxelData DataCopy => dataCopy;

    internal bool ActiveRb => activeRb;

    internal int DestructionCount => destructionCount;

    internal Routine? RecalculationI => recalculationI;

    /// <summary>The mesh builder of the build in progress, if any.</summary>
    internal VoxelMeshBuilder? MeshBuildInFlight => rebuilder.InUse;

    internal bool PivotSet => pivotSet;

    internal float DestructionPercentage => destructionPercentage;

    internal int InitialVoxelCount => initialVoxelCount;

    internal IReadOnlyList<SceneObject> PendingActivation => activateOnRecalculation ?? [];

    /// <summary>The pre-cut fragment strategy, with its fragment table and search.</summary>
    internal PreCalculatedFragments Fragments => fragments;

    /// <summary>The collapse strategy, with its search.</summary>
    internal VoxelCollapse Collapsing => collapsing;

    /// <summary>The debris and loose-piece bodies of this object.</summary>
    internal VoxelDebris Debris => debris;
}
