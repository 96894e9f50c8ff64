using BenchmarkDotNet.Attributes;
using Shardwell;
using Shatterdoll.Engine;

namespace Shatterdoll.Bench.Meshing;

/// <summary>
/// Bit-row rebuilds (full protocol) of models 64, 128 and 256 cells on a side: each size has 8
/// times the cells of the one before, so a time per cell that does not grow means the rebuild
/// grows no worse than linearly with the cells. Solid is one block; Ball is a player's kind of
/// model (a filled ball of a few shades in patches, empty corners); Noise is the worst case,
/// half the cells at random (not run at 256: its 24 million quads would need gigabytes). The
/// sweep builder cannot take 256 at all (its quad reserve alone is 3.6 GB), so there is no
/// baseline row here; see <see cref="BitRowMeshingBenchmarks"/> for 64 and 128 against it.
/// </summary>
[Config(typeof(PerCellConfig))]
[MemoryDiagnoser]
public class ModelSizeBenchmarks
{
    private readonly MeshRebuilder rebuilder = new();
    private VoxelData grid;

    [ParamsSource(nameof(Cases))]
    public ModelCase Case { get; set; } = null!;

    public static IEnumerable<ModelCase> Cases() =>
    [
        new(64, VoxelPattern.Solid), new(128, VoxelPattern.Solid), new(256, VoxelPattern.Solid),
        new(64, VoxelPattern.Ball), new(128, VoxelPattern.Ball), new(256, VoxelPattern.Ball),
        new(64, VoxelPattern.Noise), new(128, VoxelPattern.Noise),
    ];

    [GlobalSetup]
    public void Setup()
    {
        grid = BenchGrids.Make(Case.Size, Case.Pattern);
        Rebuild();
        Rebuild();
    }

    [GlobalCleanup]
    public void Cleanup() => rebuilder.ReleaseBuffers();

    [Benchmark]
    public Mesh? Rebuild() => BitRowMeshingBenchmarks.Rebuild(rebuilder, grid);
}
