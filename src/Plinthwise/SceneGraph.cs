using System.Numerics;

namespace Plinthwise;

/// <summary>
/// The transform, group and shape nodes of one file, indexed once so that finding a shape's
/// transform and a transform's parent is a lookup rather than a scan per voxel model.
/// </summary>
internal sealed class SceneGraph
{
    private readonly IReadOnlyList<ITransformNodeChunk> transforms;
    private readonly Dictionary<int, IShapeNodeChunk> shapesById = [];
    private readonly Dictionary<int, ITransformNodeChunk> parentByNodeId = [];
    private readonly Dictionary<ITransformNodeChunk, Vector3> globalByTransform = new(ReferenceEqualityComparer.Instance);

    public SceneGraph(IChunk mainChunk)
    {
        IReadOnlyList<IShapeNodeChunk> shapes = mainChunk.GetChildren<IShapeNodeChunk>();
        transforms = mainChunk.GetChildren<ITransformNodeChunk>();
        IReadOnlyList<IGroupNodeChunk> groups = mainChunk.GetChildren<IGroupNodeChunk>();

        var ids = new HashSet<int>();
        foreach (INodeChunk node in shapes.Concat<INodeChunk>(transforms).Concat(groups))
        {
            if (!ids.Add(node.NodeId))
            {
                throw new ArgumentException($"Node id {node.NodeId} is used by more than one node; node ids must be unique across all transform, group and shape nodes.");
            }
        }

        foreach (IShapeNodeChunk shape in shapes)
        {
            shapesById.Add(shape.NodeId, shape);
        }

        // The first transform (in file order) that points at each node id.
        var transformByChild = new Dictionary<int, ITransformNodeChunk>();
        foreach (ITransformNodeChunk transform in transforms)
        {
            transformByChild.TryAdd(transform.ChildNodeId, transform);
        }

        // A node's parent is the transform above the first group (groups in file order, children in
        // order) that lists the node and has a transform pointing at it; groups nobody points at are
        // passed over.
        foreach (IGroupNodeChunk group in groups)
        {
            if (!transformByChild.TryGetValue(group.NodeId, out ITransformNodeChunk? parent))
            {
                continue;
            }

            foreach (int child in group.ChildrenNodes)
            {
                parentByNodeId.TryAdd(child, parent);
            }
        }
    }

    /// <summary>Each transform (in file order) with the shape node it points at; transforms of groups are skipped.</summary>
    public IEnumerable<(ITransformNodeChunk Transform, IShapeNodeChunk Shape)> PlacedShapes()
    {
        foreach (ITransformNodeChunk transform in transforms)
        {
            if (shapesById.TryGetValue(transform.ChildNodeId, out IShapeNodeChunk? shape))
            {
                yield return (transform, shape);
            }
        }
    }

    /// <summary>
    /// The first-frame translation of <paramref name="transform"/> plus those of every transform
    /// above it. A cycle in the node graph fails with <see cref="InvalidDataException"/>.
    /// </summary>
    public Vector3 GlobalTranslation(ITransformNodeChunk transform)
    {
        if (globalByTransform.TryGetValue(transform, out Vector3 known))
        {
            return known;
        }

        // Walk up to the root or to a transform already resolved, then sum on the way down. Each
        // transform is resolved once, so deep crafted chains cost linear time, not quadratic. For
        // whole-number translations (all the format stores) the sum is exact in either order.
        var chain = new List<ITransformNodeChunk> { transform };
        var onChain = new HashSet<ITransformNodeChunk>(ReferenceEqualityComparer.Instance) { transform };
        Vector3 above = Vector3.Zero;
        ITransformNodeChunk current = transform;
        while (parentByNodeId.TryGetValue(current.NodeId, out ITransformNodeChunk? parent))
        {
            if (globalByTransform.TryGetValue(parent, out above))
            {
                break;
            }

            if (!onChain.Add(parent))
            {
                throw new InvalidDataException(
                    $"The node graph has a cycle: walking up from transform node {transform.NodeId} reaches transform node {parent.NodeId} a second time.");
            }

            chain.Add(parent);
            current = parent;
        }

        for (int i = chain.Count - 1; i >= 0; i--)
        {
            above = FirstTranslation(chain[i]) + above;
            globalByTransform[chain[i]] = above;
        }

        return above;
    }

    private static Vector3 FirstTranslation(ITransformNodeChunk transform) =>
        transform.FrameCount > 0
            ? transform.Frames[0].Translation
            : throw new IndexOutOfRangeException($"Transform node {transform.NodeId} has no frame, so its translation cannot be read.");
}
