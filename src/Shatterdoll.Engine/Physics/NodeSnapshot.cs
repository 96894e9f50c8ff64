using System.Numerics;

namespace Shatterdoll.Engine;

/// <summary>A node's local placement and parent at one moment, to tell whether it moved since.</summary>
internal readonly struct NodeSnapshot
{
    private readonly Node node;
    private readonly Node? parent;
    private readonly Vector3 position;
    private readonly Quaternion rotation;
    private readonly Vector3 scale;

    public NodeSnapshot(Node node)
    {
        this.node = node;
        parent = node.Parent;
        position = node.LocalPosition;
        rotation = node.LocalRotation;
        scale = node.LocalScale;
    }

    /// <summary>Parent or scale changed: the shape must be rebuilt.</summary>
    public bool Reshaped => !ReferenceEquals(node.Parent, parent) || node.LocalScale != scale;

    /// <summary>Position or rotation changed.</summary>
    public bool Moved => node.LocalPosition != position || node.LocalRotation != rotation;

    /// <summary>The nodes from node up to (not including) stop, or to the top when stop is null.</summary>
    public static NodeSnapshot[] Take(Node node, Node? stop)
    {
        NodeSnapshot[] chain = [];
        Retake(ref chain, node, stop);
        return chain;
    }

    /// <summary>
    /// Takes the chain again into the same array when its length still fits (a static collider
    /// moved by code every step would otherwise make a new array each step).
    /// </summary>
    public static void Retake(ref NodeSnapshot[] chain, Node node, Node? stop)
    {
        var count = 0;
        for (var n = node; n is not null && !ReferenceEquals(n, stop); n = n.Parent)
        {
            count++;
        }

        if (chain.Length != count)
        {
            chain = count == 0 ? [] : new NodeSnapshot[count];
        }

        var i = 0;
        for (var n = node; n is not null && !ReferenceEquals(n, stop); n = n.Parent)
        {
            chain[i++] = new NodeSnapshot(n);
        }
    }
}
