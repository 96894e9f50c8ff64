using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Shardwell;
using Shatterdoll.Engine;
using Shatterdoll.Engine.Jobs;

namespace Shatterdoll.Bench.Meshing;

/// <summary>
/// The main thread's share of a rebuild of the 64^3 noise grid, headless: taking the mesh once
/// the worker is done (the sweep builder, the baseline row, turns its quads into the mesh here;
/// the bit-row builder only installs the arrays its workers wrote), and starting a build (the
/// grid copied for the workers). The upload of the finished mesh to the graphics card is timed
/// on its own, with a window, in <see cref="MeshUploadBenchmarks"/>.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, iterationCount: 30, invocationCount: 1)]
public class MeshInstallBenchmarks
{
    private readonly MeshRebuilder rebuilder = new();
    private VoxelData grid;
    private MeshBuilder? sweep;
    private VoxelMeshBuilder? bits;

    [GlobalSetup]
    public void Setup()
    {
        grid = BenchGrids.Make(64, VoxelPattern.Noise);
        BitRowMeshingBenchmarks.Rebuild(rebuilder, grid);
        BitRowMeshingBenchmarks.Rebuild(rebuilder, grid);
    }

    [GlobalCleanup]
    public void Cleanup() => rebuilder.ReleaseBuffers();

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
        bits = StartRebuild();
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
        rebuilder.Finish(bits);
        return mesh;
    }

    [Benchmark]
    public void BitRowStart() => bits = StartRebuild();

    [IterationCleanup(Target = nameof(BitRowStart))]
    public void FinishBitRow()
    {
        bits!.GetVoxelObject(true);
        rebuilder.Finish(bits);
    }

    private VoxelMeshBuilder StartRebuild() =>
        rebuilder.Start(VoxelObject.GenerationType.Normal, grid, BenchGrids.Reserve(grid), Allocator.Persistent, false);
}
