using System.Text.Json.Nodes;
using Shardwell;
using Shatterdoll.Engine;

namespace Shatterdoll;

/// <summary>
/// Adds "debris" and "awakeDebris" to the run report's "counts": the pieces destruction threw
/// off that are in the scene when the run ends, and how many of their bodies are still awake.
/// </summary>
public sealed class DebrisReport : IRunReportContributor
{
    public void Contribute(World world, JsonObject report)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(report);
        int debris = 0, awake = 0;
        foreach (var body in world.FindObjectsOfType<RigidBody>())
        {
            if (!Debris.Is(body.SceneObject))
            {
                continue;
            }

            debris++;
            if (!body.IsSleeping)
            {
                awake++;
            }
        }

        if (report["counts"] is not JsonObject counts)
        {
            report["counts"] = counts = [];
        }

        counts["debris"] = debris;
        counts["awakeDebris"] = awake;
    }
}
