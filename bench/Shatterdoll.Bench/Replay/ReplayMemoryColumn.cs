/*
 * Supplies one extra column of the benchmark table, with the constructor's id choosing the figure.
 * BenchmarkDotNet asks GetValue for a row's cell; that takes the row's Scene parameter, has
 * ReplayWorlds.Measure build and record the scene, and formats one field of the result. Measure
 * keeps its figures per scene, so the columns of a row share one build.
 */
using System.Globalization;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Shatterdoll.Bench.Replay;

/// <summary>
/// What the replay buffer holds after five seconds of the row's scene, measured in the host
/// process: the bytes held (rings plus kept mesh versions), the seconds and frames it covers, and
/// renderers and particles of the newest frame.
/// </summary>
public sealed class ReplayMemoryColumn(string id) : IColumn
{
    /// <summary>
    /// The prefix keeps this identifier apart from that of another column with the same heading.
    /// </summary>
    public string Id => "Replay" + id;

    public string ColumnName => id;

    public bool AlwaysShow => true;

    public ColumnCategory Category => ColumnCategory.Custom;

    public int PriorityInCategory => 0;

    public bool IsNumeric => true;

    public UnitType UnitType => UnitType.Dimensionless;

    /// <summary>
    /// The ids here must match those in GetValue; an id without an arm of its own, such as Debris,
    /// falls to the last one in both.
    /// </summary>
    public string Legend => id switch
    {
        "HeldMiB" => "MiB the replay buffer holds after 5 s of the scene (rings and kept mesh versions)",
        "KeptMeshMiB" => "MiB of older mesh versions kept for the replay",
        "Seconds" => "Game seconds the buffer covers",
        "Frames" => "Frames the buffer holds",
        "Renderers" => "Renderers recorded in the newest frame",
        "Particles" => "Particles recorded in the newest frame",
        _ => "Loose debris pieces in the scene",
    };

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
    {
        ArgumentNullException.ThrowIfNull(benchmarkCase);
        // The cast needs a string parameter named Scene, so the column fits only benchmarks that
        // declare one.
        var f = ReplayWorlds.Measure((string)benchmarkCase.Parameters["Scene"]);
        // A double divisor keeps the fraction: 1,572,864 bytes print as 1.5.
        const double MiB = 1024 * 1024;
        return id switch
        {
            "HeldMiB" => (f.HeldBytes / MiB).ToString("0.0", CultureInfo.InvariantCulture),
            "KeptMeshMiB" => (f.KeptMeshBytes / MiB).ToString("0.0", CultureInfo.InvariantCulture),
            "Seconds" => f.Seconds.ToString("0.00", CultureInfo.InvariantCulture),
            "Frames" => f.Frames.ToString(CultureInfo.InvariantCulture),
            "Renderers" => f.RenderersPerFrame.ToString(CultureInfo.InvariantCulture),
            "Particles" => f.ParticlesPerFrame.ToString(CultureInfo.InvariantCulture),
            _ => f.Debris.ToString(CultureInfo.InvariantCulture),
        };
    }

    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

    public bool IsAvailable(Summary summary) => true;
}
