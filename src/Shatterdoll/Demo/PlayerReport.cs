using System.Text.Json.Nodes;
using Shatterdoll.Engine;

namespace Shatterdoll;

/// <summary>
/// Adds "player" to the run report in a scene with a walking player: its feet's world "position"
/// and the "tool" in hand (its hotbar name, or null), so a recorded walk and dig can be checked.
/// </summary>
public sealed class PlayerReport : IRunReportContributor
{
    public void Contribute(World world, JsonObject report)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(report);
        var walker = world.FindObjectOfType<FirstPersonController>();
        if (walker is null)
        {
            return;
        }

        var tools = walker.GetComponentInChildren<HandToolInventory>(includeInactive: true);
        report["player"] = new JsonObject
        {
            ["position"] = RunReport.Position(walker.Node.Position),
            ["tool"] = tools?.Current?.toolName,
        };
    }
}
