/*
 * Shows either a row's quad count or its ratio to the naive mesher's, depending on the constructor
 * flag; MeshingConfig adds one instance of each. GetValue reads the method name and parameters of
 * the row and asks MeshingWorkloads for the count, which runs the build on first request and is
 * cached after that.
 */
using System.Globalization;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Shatterdoll.Bench.Meshing;

/// <summary>
/// The quad count of a meshing row, or its ratio to the naive baseline's count for the same grid.
/// Counted in the host process with the same workload the row timed.
/// </summary>
public sealed class QuadCountColumn(bool ratio) : IColumn
{
    /// <summary>
    /// The two instances sit in one summary, so each needs its own Id.
    /// </summary>
    public string Id => ratio ? "QuadsRatio" : "Quads";

    public string ColumnName => ratio ? "Quads/naive" : "Quads";

    public bool AlwaysShow => true;

    public ColumnCategory Category => ColumnCategory.Custom;

    public int PriorityInCategory => ratio ? 1 : 0;

    public bool IsNumeric => true;

    public UnitType UnitType => UnitType.Dimensionless;

    public string Legend => ratio ? "Quads of this row divided by the naive mesher's quads for the same grid" : "Quads in the finished mesh";

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
    {
        ArgumentNullException.ThrowIfNull(benchmarkCase);
        // The method name selects the case in MeshingWorkloads.Run, so a benchmark method without
        // a matching case there makes this throw.
        var method = benchmarkCase.Descriptor.WorkloadMethod.Name;
        var size = (int)benchmarkCase.Parameters["Size"];
        var pattern = (VoxelPattern)benchmarkCase.Parameters["Pattern"];
        var quads = MeshingWorkloads.QuadCount(method, size, pattern);
        if (!ratio)
        {
            return quads.ToString(CultureInfo.InvariantCulture);
        }

        var naive = MeshingWorkloads.QuadCount("Naive", size, pattern);
        // A grid without faces gives a dash instead of a division by zero. As an example, 6 quads
        // against the 6,144 of a solid 32-cell cube print "0.001".
        return naive == 0 ? "-" : (quads / (double)naive).ToString("0.000", CultureInfo.InvariantCulture);
    }

    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

    public bool IsAvailable(Summary summary) => true;
}
