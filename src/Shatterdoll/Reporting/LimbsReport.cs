using System.Text.Json.Nodes;
using Shardwell;
using Shatterdoll.Engine;

namespace Shatterdoll;

/// <summary>
/// Fills the run report's "limbs": per body part its "name", "voxelsAtStart" (as first built),
/// "voxels" now, "dead", world "position" [x, y, z], "screen" [x, y] (window pixels from the
/// top left; null behind the camera) and "speed" (units/s its body's centre moves; 0 without one).
/// </summary>
public sealed class LimbsReport : IRunReportContributor
{
    // Parts are looked for in the first frames (the models build there), then now and then for
    // figures placed later.
    private const int EarlyFrames = 5;
    private const int LookEvery = 60;

    private readonly Dictionary<Limb, int> atStart = [];
    private int frames;

    public void FrameEnded(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        frames++;
        if (frames <= EarlyFrames || frames % LookEvery == 0)
        {
            Note(world);
        }
    }

    public void Contribute(World world, JsonObject report)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(report);
        var limbs = new JsonArray();
        foreach (var limb in world.FindObjectsOfType<Limb>())
        {
            var voxels = VoxelsOf(limb);
            var position = limb.Node.Position;
            limbs.Add(new JsonObject
            {
                ["name"] = limb.SceneObject.Name,
                ["voxelsAtStart"] = atStart.TryGetValue(limb, out var start) ? start : voxels,
                ["voxels"] = voxels,
                ["dead"] = limb.IsDead(),
                ["position"] = RunReport.Position(position),
                ["screen"] = RunReport.ScreenPoint(position),
                ["speed"] = Math.Round(limb.GetComponent<RigidBody>() is { } body ? (double)body.Velocity.Length() : 0d, 3),
            });
        }

        report["limbs"] = limbs;
    }

    private void Note(World world)
    {
        foreach (var limb in world.FindObjectsOfType<Limb>())
        {
            if (!atStart.ContainsKey(limb) && VoxelsOf(limb) is var voxels and > 0)
            {
                atStart[limb] = voxels;
            }
        }
    }

    private static int VoxelsOf(Limb limb) =>
        (limb.VoxelObject ?? limb.GetComponentInChildren<VoxelObject>())?.GetVoxelCount() ?? 0;
}
