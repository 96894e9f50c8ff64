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
        // Voxel positions are single bytes, so no model can use a side longer than 256; a larger
        // size only makes the grid built from it enormous.
        if (!IsAddressable(Size.X) || !IsAddressable(Size.Y) || !IsAddressable(Size.Z))
        {
            throw new InvalidDataException(string.Format(
                CultureInfo.InvariantCulture,
                "A SIZE chunk gives the model a size of {0} x {1} x {2}; voxel positions are single bytes, so each side is from 0 to {3}.",
                Size.X,
                Size.Y,
                Size.Z,
                MaxSide));
        }
    }

    /// <summary>Longest side a model can have: positions are single bytes.</summary>
    public const int MaxSide = 256;

    public Vector3 Size { get; }

    private static bool IsAddressable(float side) => side is >= 0 and <= MaxSide;

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "{0}, {1}", base.ToString(), Size);
}
