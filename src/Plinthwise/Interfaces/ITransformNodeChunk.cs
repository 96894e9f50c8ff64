namespace Plinthwise;

/// <summary>An nTRN chunk: places its one child node (a group or a shape) in the scene.</summary>
internal interface ITransformNodeChunk : INodeChunk
{
    /// <summary>The "_name" attribute; null when the node has none.</summary>
    string? Name { get; }

    /// <summary>True when the "_hidden" attribute is exactly "1".</summary>
    bool IsHidden { get; }

    int ChildNodeId { get; }

    int ReservedId { get; }

    int LayerId { get; }

    /// <summary>Animation frames in file order; only the first one places the node.</summary>
    IReadOnlyList<Frame> Frames { get; }

    int FrameCount { get; }
}
