using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Shardwell;
using Shatterdoll.Engine;
using Shatterdoll.Engine.Jobs;

namespace Shatterdoll.Bench.Meshing;

/// <summary>
/// The main thread's share of a rebuild of the 64^3 noise grid once the worker is done: taking
/// the mesh (the sweep builder turns its quads into the mesh here; the bit-row builder only
/// installs the arrays its worker wrote). Starting the build (the grid copied into the job's
/// input) is the other main-thread step and is timed on its own. The upload to the graphics card
/// happens when the mesh is first drawn and needs a window: it is not part of these rows.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, iterationCount: 30, invocationCount: 1)]
public class MeshInstallBenchmarks
{
    private readonly BitMeshPool pool = new();
    private VoxelData grid;
    private MeshBuilder? sweep;
    private BitMeshBuilder? bits;

    [GlobalSetup]
    public void Setup()
    {
        grid = BenchGrids.Make(64, VoxelPattern.Noise);
        for (var i = 0; i < 2; i++)
        {
            using var warm = new BitMeshBuilder(pool);
            warm.StartMeshDrawing(grid);
            warm.GetVoxelObject(true);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => pool.Dispose();

    [IterationSetup(Target = nameof(SweepTake))]
    public void StartSweep()
    {
        sweep = new MeshBuilder();
        sweep.StartMeshDrawing(grid, BenchGrids.Reserve(grid), Allocator.Persistent, false);
        sweep.handle.Complete();
    }

    [IterationSetup(Target = nameof(BitRowTake))]
    public void StartBitRow()
    {
        bits = new BitMeshBuilder(pool);
        bits.StartMeshDrawing(grid);
        bits.handle.Complete();
    }

    [Benchmark(Baseline = true)]
    public Mesh? SweepTake()
    {
        var mesh = sweep!.GetVoxelObject(true);
        sweep.Dispose();
        return mesh;
    }

    [Benchmark]
    public Mesh? BitRowTake()
    {
        var mesh = bits!.GetVoxelObject(true);
        bits.Dispose();
        return mesh;
    }

    [Benchmark]
    public void BitRowStart()
    {
        bits = new BitMeshBuilder(pool);
        bits.StartMeshDrawing(grid);
    }

    [IterationCleanup(Target = nameof(BitRowStart))]
    public void FinishBitRow()
    {
        bits!.GetVoxelObject(true);
        bits.Dispose();
    }
}
