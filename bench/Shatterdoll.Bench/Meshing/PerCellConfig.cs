using BenchmarkDotNet.Configs;

namespace Shatterdoll.Bench.Meshing;

/// <summary>Adds the time per cell to the model size benchmarks' summary.</summary>
public sealed class PerCellConfig : ManualConfig
{
    public PerCellConfig() => AddColumn(new PerCellColumn());
}
