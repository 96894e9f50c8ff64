using System.Text.Json.Nodes;
using Shardwell;
using Shatterdoll.Engine;

namespace Shatterdoll;

/// <summary>
/// Fills the run report's "bodies": every active scene object with a rigid body that is neither a
/// body part nor debris (weapons, props), with its "name", world "position", "screen" point and
/// whether it is "awake".
/// </summary>
public sealed class BodiesReport : IRunReportContributor
{
    public void Contribute(World world, JsonObject report)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(report);
        var bodies = new JsonArray();
        foreach (var body in world.FindObjectsOfType<RigidBody>())
        {
            var obj = body.SceneObject;
            if (obj.GetComponent<Limb>() is not null || Debris.Is(obj))
            {
                continue;
            }

            var position = body.Node.Position;
            bodies.Add(new JsonObject
            {
                ["name"] = obj.Name,
                ["position"] = RunReport.Position(position),
                ["screen"] = RunReport.ScreenPoint(position),
                ["awake"] = !body.IsSleeping,
            });
        }

        report["bodies"] = bodies;
    }
}
