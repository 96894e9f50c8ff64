namespace Plinthwise;

/// <summary>An XYZI chunk: one model's voxels as stored (cell bytes and a colour index).</summary>
internal interface IVoxelChunk : IChunk
{
    /// <summary>The raw voxels, in file order.</summary>
    IReadOnlyList<RawVoxel> Voxels { get; }
}
