using BenchmarkDotNet.Attributes;
using Shardwell;
using Shatterdoll.Engine;
using Shatterdoll.Engine.Jobs;

namespace Shatterdoll.Bench.Meshing;

/// <summary>
/// A voxel object's rebuild, full protocol (start, wait, take the mesh, dispose), with the
/// bit-row builder the game uses against the sweep builder it replaced (the baseline row, run
/// one axis after another as a voxel object schedules it by default). The bit-row builder keeps
/// its buffers between rebuilds, as a voxel object's rebuilder does, so after the first rebuild
/// it allocates no buffers. Size 128 has 8 times the cells of 64: its time shows how rebuilds grow.
/// </summary>
[MemoryDiagnoser]
public class BitRowMeshingBenchmarks
{
    private readonly BitMeshPool pool = new();
    private VoxelData grid;

    [Params(64, 128)]
    public int Size { get; set; }

    [Params(VoxelPattern.Solid, VoxelPattern.Noise, VoxelPattern.Sparse)]
    public VoxelPattern Pattern { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        grid = BenchGrids.Make(Size, Pattern);
        // Warm the pool: the first rebuild of an object sizes its buffers.
        BitRow();
        BitRow();
    }

    [GlobalCleanup]
    public void Cleanup() => pool.Dispose();

    [Benchmark(Baseline = true)]
    public Mesh? Sweep()
    {
        using var builder = new MeshBuilder();
        builder.StartMeshDrawing(grid, BenchGrids.Reserve(grid), Allocator.Persistent, false);
        return builder.GetVoxelObject(true);
    }

    [Benchmark]
    public Mesh? BitRow()
    {
        using var builder = new BitMeshBuilder(pool);
        builder.StartMeshDrawing(grid);
        return builder.GetVoxelObject(true);
    }
}
