using System.Text.Json.Nodes;
using Shatterdoll.Engine;

namespace Shatterdoll;

/// <summary>
/// The run report's "replay": what the instant replay's buffer holds when the run ends (its
/// frames, the game seconds they cover, the bytes held and the budget), or null in a scene that
/// does not record.
/// </summary>
public sealed class ReplayReport : IRunReportContributor
{
    public void Contribute(World world, JsonObject report)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(report);
        if (world.GetSystem<ReplayRecorder>() is not { RingBytes: > 0 } recorder)
        {
            report["replay"] = null;
            return;
        }

        report["replay"] = new JsonObject
        {
            ["frames"] = recorder.FrameCount,
            ["seconds"] = Math.Round((double)recorder.Seconds, 3),
            ["heldBytes"] = recorder.HeldBytes,
            ["keptMeshBytes"] = recorder.KeptMeshBytes,
            ["budgetBytes"] = recorder.Budget.TotalBytes,
        };
    }
}
