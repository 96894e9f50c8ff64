using BenchmarkDotNet.Attributes;
using Shardwell;
using Shatterdoll.Engine;

namespace Shatterdoll.Bench.Meshing;

/// <summary>
/// Grid to finished mesh with each builder, against a one-quad-per-face mesher in the same run.
/// The Quads column counts each row's quads; Quads/naive compares them with the baseline's.
/// </summary>
[Config(typeof(MeshingConfig))]
[MemoryDiagnoser]
public class MeshingBenchmarks
{
    private VoxelData grid;

    [Params(32, 64)]
    public int Size { get; set; }

    [Params(VoxelPattern.Solid, VoxelPattern.Noise, VoxelPattern.Sparse)]
    public VoxelPattern Pattern { get; set; }

    [GlobalSetup]
    public void Setup() => grid = BenchGrids.Make(Size, Pattern);

    [Benchmark(Baseline = true)]
    public Mesh Naive() => NaiveMesher.Build(grid, true);

    [Benchmark]
    public Mesh? Normal() => MeshingWorkloads.Run(nameof(Normal), grid);

    [Benchmark]
    public Mesh? NormalParallel() => MeshingWorkloads.Run(nameof(NormalParallel), grid);

    [Benchmark]
    public Mesh? Fast() => MeshingWorkloads.Run(nameof(Fast), grid);

    [Benchmark]
    public Mesh? FastParallel() => MeshingWorkloads.Run(nameof(FastParallel), grid);

    [Benchmark]
    public Mesh? Safe() => MeshingWorkloads.Run(nameof(Safe), grid);
}
