namespace Plinthwise;

/// <summary>The common start of the scene-graph node chunks: the node id and its attributes.</summary>
internal abstract class NodeChunk : Chunk, INodeChunk
{
    private protected NodeChunk(ChunkType type, byte[] content, IChunk[] children, int totalBytes)
        : base(type, content, children, totalBytes)
    {
        Parser = OpenContent();
        NodeId = Parser.ParseInt32();
        Attributes = Parser.ParseDictionary();
    }

    public int NodeId { get; }

    public IReadOnlyDictionary<string, string> Attributes { get; }

    /// <summary>Positioned after the attributes; the subclasses read the rest of the content from it.</summary>
    private protected FormatParser Parser { get; }
}
