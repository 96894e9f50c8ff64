using BenchmarkDotNet.Attributes;
using Shardwell;
using Shatterdoll.Engine;
using Shatterdoll.Engine.Jobs;

namespace Shatterdoll.Bench.Meshing;

/// <summary>
/// A voxel object's rebuild, full protocol (start, wait, take the mesh, hand the builder back),
/// through the rebuilder the object uses (bit-row builder, its buffers, job states and builder
/// kept between rebuilds), against the sweep builder it replaced (the baseline row, run one axis
/// after another as a voxel object schedules it by default). After warm-up a bit-row rebuild of
/// an unchanged grid allocates nothing. Size 128 has 8 times the cells of 64.
/// </summary>
[MemoryDiagnoser]
public class BitRowMeshingBenchmarks
{
    private readonly MeshRebuilder rebuilder = new();
    private VoxelData grid;

    [Params(64, 128)]
    public int Size { get; set; }

    [Params(VoxelPattern.Solid, VoxelPattern.Noise, VoxelPattern.Sparse)]
    public VoxelPattern Pattern { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        grid = BenchGrids.Make(Size, Pattern);
        // Warm the rebuilder: the first rebuilds of an object size its buffers.
        BitRow();
        BitRow();
    }

    [GlobalCleanup]
    public void Cleanup() => rebuilder.ReleaseBuffers();

    [Benchmark(Baseline = true)]
    public Mesh? Sweep()
    {
        using var builder = new MeshBuilder();
        builder.StartMeshDrawing(grid, BenchGrids.Reserve(grid), Allocator.Persistent, false);
        return builder.GetVoxelObject(true);
    }

    [Benchmark]
    public Mesh? BitRow() => Rebuild(rebuilder, grid);

    /// <summary>One rebuild the way a voxel object makes it.</summary>
    internal static Mesh? Rebuild(MeshRebuilder rebuilder, VoxelData grid)
    {
        ArgumentNullException.ThrowIfNull(rebuilder);
        var builder = rebuilder.Start(VoxelObject.GenerationType.Normal, grid, BenchGrids.Reserve(grid), Allocator.Persistent, false);
        try
        {
            return builder.GetVoxelObject(true);
        }
        finally
        {
            rebuilder.Finish(builder);
        }
    }
}
