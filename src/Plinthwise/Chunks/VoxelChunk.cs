/*
 * Decodes the content, a voxel count followed by four bytes per voxel, into an array at
 * construction.
 */
using System.Globalization;

namespace Plinthwise;

/// <summary>An XYZI chunk.</summary>
internal sealed class VoxelChunk : Chunk, IVoxelChunk
{
    private readonly RawVoxel[] voxels;

    internal VoxelChunk(ChunkType type, byte[] content, IChunk[] children, int totalBytes)
        : base(type, content, children, totalBytes)
    {
        FormatParser parser = OpenContent();
        // The inner call runs first and moves the cursor past the count; a count of 2 then needs 8
        // more bytes, and a negative count throws.
        voxels = parser.ParseRawVoxels(parser.ParseInt32());
    }

    public IReadOnlyList<RawVoxel> Voxels => voxels;

    internal RawVoxel[] VoxelArray => voxels;

    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "{0}, Voxel Count: {1}", base.ToString(), voxels.Length);
}
