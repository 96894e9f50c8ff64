using System.Text.Json.Nodes;
using Shatterdoll.Engine;

namespace Shardwell;

/// <summary>
/// Fills the run report's "hits": how many hits on voxel objects were measured to the end and the
/// main-thread milliseconds each cost over the frames it touched (<see cref="HitMeter"/>): the
/// first of the run on its own, then mean, median, 95th and 99th percentile and maximum.
/// </summary>
public sealed class HitsReport : IRunReportContributor
{
    public void Contribute(World world, JsonObject report)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(report);
        var meter = world.GetSystem<HitMeter>();
        report["hits"] = new JsonObject
        {
            ["count"] = meter?.Count ?? 0,
            ["firstMs"] = Math.Round(meter?.FirstMilliseconds ?? 0.0, 3),
            ["mainMs"] = meter?.Summary() ?? new FrameTimes().Summary(),
        };
    }
}
