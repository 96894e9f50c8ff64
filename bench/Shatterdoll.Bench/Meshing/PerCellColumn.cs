/*
 * Adds a time-per-cell column to the summary, so that models of different sizes can be compared
 * directly. The short GetValue overload forwards to the full one, which takes the row's statistics
 * from the summary and the cell count from its ModelCase parameter.
 */
using System.Globalization;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Shatterdoll.Bench.Meshing;

/// <summary>A row's mean time divided by its model's cells, in nanoseconds.</summary>
public sealed class PerCellColumn : IColumn
{
    public string Id => "PerCell";

    public string ColumnName => "ns/cell";

    public bool AlwaysShow => true;

    public ColumnCategory Category => ColumnCategory.Custom;

    public int PriorityInCategory => 0;

    public bool IsNumeric => true;

    public UnitType UnitType => UnitType.Dimensionless;

    public string Legend => "Mean time of the rebuild divided by the cells of the model (nanoseconds)";

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
    {
        ArgumentNullException.ThrowIfNull(summary);
        ArgumentNullException.ThrowIfNull(benchmarkCase);
        var stats = summary[benchmarkCase]?.ResultStatistics;
        // A row without results, or whose "Case" parameter is not a ModelCase, shows a dash. The
        // key has to match the property name in ModelSizeBenchmarks.
        if (stats is null || benchmarkCase.Parameters["Case"] is not ModelCase model)
        {
            return "-";
        }

        // Mean is in nanoseconds: 2,621,440 ns over the 262,144 cells of a 64-cell model prints
        // "10.000".
        return (stats.Mean / model.Cells).ToString("0.000", CultureInfo.InvariantCulture);
    }

    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

    public bool IsAvailable(Summary summary) => true;
}
