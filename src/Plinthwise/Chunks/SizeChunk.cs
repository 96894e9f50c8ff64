using System.Globalization;
using System.Numerics;

namespace Plinthwise;

/// <summary>A SIZE chunk.</summary>
internal sealed class SizeChunk : Chunk, ISizeChunk
{
    internal SizeChunk(ChunkType type, byte[] content, IChunk[] children, int totalBytes)
        : base(type, content, children, totalBytes)
    {
        Size = OpenContent().ParseVector3();
    }

    public Vector3 Size { get; }

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "{0}, {1}", base.ToString(), Size);
}
