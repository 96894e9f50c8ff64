using System.Text.Json.Nodes;
using Shatterdoll.Engine;

namespace Shatterdoll;

/// <summary>The run report's "timeScale" (the slow-motion factor at the end) and "paused".</summary>
public sealed class TimeReport : IRunReportContributor
{
    public void Contribute(World world, JsonObject report)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(report);
        report["timeScale"] = Math.Round((double)world.Clock.TimeScale, 4);
        report["paused"] = world.Clock.Paused;
    }
}
