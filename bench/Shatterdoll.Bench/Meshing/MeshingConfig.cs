using BenchmarkDotNet.Configs;

namespace Shatterdoll.Bench.Meshing;

/// <summary>Adds the quad columns to the meshing benchmarks' summary.</summary>
public sealed class MeshingConfig : ManualConfig
{
    public MeshingConfig() => AddColumn(new QuadCountColumn(false), new QuadCountColumn(true));
}
