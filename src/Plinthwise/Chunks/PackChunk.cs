/*
 * Reads one integer from the start of the content; content shorter than four bytes throws
 * ArgumentOutOfRangeException.
 */
namespace Plinthwise;

/// <summary>A PACK chunk.</summary>
internal sealed class PackChunk : Chunk, IPackChunk
{
    internal PackChunk(ChunkType type, byte[] content, IChunk[] children, int totalBytes)
        : base(type, content, children, totalBytes)
    {
        ModelCount = OpenContent().ParseInt32();
    }

    public int ModelCount { get; }
}
