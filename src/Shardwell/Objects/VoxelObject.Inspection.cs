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

    internal Vector3 PivotOffset => pivotOffset;

    internal float DestructionPercentage => destructionPercentage;

    internal int InitialVoxelCount => initialVoxelCount;

    internal IReadOnlyList<SceneObject> PendingActivation => activateOnRecalculation ?? [];

    internal Node? FragmentParent => fragmentParent;

    internal IReadOnlyList<Node?> FragmentsT => fragmentsT;

    internal bool NeedsCollapsing
    {
        get => needsCollapsing;
        set => needsCollapsing = value;
    }

    internal bool ActiveCollapsing
    {
        get => activeCollapsing;
        set => activeCollapsing = value;
    }

    /// <summary>The running fragment search, disposed with the object's other jobs.</summary>
    internal FragmentBuilder? FragmentBuilderInFlight
    {
        get => fragmentBuilder;
        set => fragmentBuilder = value;
    }

    /// <summary>The running collapse search, disposed with the object's other jobs.</summary>
    internal CollapseBuilder? CollapseBuilderInFlight
    {
        get => collapseBuilder;
        set => collapseBuilder = value;
    }
}
