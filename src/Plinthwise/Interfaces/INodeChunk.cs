namespace Plinthwise;

/// <summary>What every scene-graph node chunk (nTRN, nGRP, nSHP) starts with.</summary>
internal interface INodeChunk : IChunk
{
    /// <summary>The node's id; unique across all nodes of a file.</summary>
    int NodeId { get; }

    /// <summary>The node's attributes (for example "_name", "_hidden"), keys distinct.</summary>
    IReadOnlyDictionary<string, string> Attributes { get; }
}
