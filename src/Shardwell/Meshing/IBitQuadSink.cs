namespace Shardwell;

/// <summary>Where the bit-row mesher sends its quads, in the order it finds them.</summary>
internal interface IBitQuadSink
{
    void Add(in BitQuad quad);
}
