using System.Text.Json.Nodes;
using Shardwell;
using Shatterdoll.Engine;

namespace Shatterdoll;

/// <summary>
/// Fills the run report's "bodies": every active scene object with a rigid body that is neither a
/// body part nor debris (weapons, props, a player's dropped models), with its "name" (a voxel
/// model that is its own body goes by its voxel object's name: a dropped model by its file name
/// without extension), world "position", "screen" point and whether it is "awake".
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
                ["name"] = NameOf(obj),
                ["position"] = RunReport.Position(position),
                ["screen"] = RunReport.ScreenPoint(position),
                ["awake"] = !body.IsSleeping,
            });
        }

        report["bodies"] = bodies;
    }

    // A voxel model that is its own body (a prop, a player's dropped model) carries the body on
    // its drawn "VoxelModel i" object; the prop is known by its voxel object's name.
    private static string NameOf(SceneObject obj) =>
        obj.Name.StartsWith(VoxelObject.ModelObjectPrefix, StringComparison.Ordinal) && obj.Node.Parent?.SceneObject is { } owner && owner.GetComponent<VoxelObject>() is not null
            ? owner.Name
            : obj.Name;
}
