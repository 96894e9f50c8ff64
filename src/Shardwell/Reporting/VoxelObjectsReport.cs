using System.Text.Json.Nodes;
using Shatterdoll.Engine;

namespace Shardwell;

/// <summary>Fills the run report's "voxelObjects": how many voxel objects are active and how many voxels they hold between them.</summary>
public sealed class VoxelObjectsReport : IRunReportContributor
{
    public void Contribute(World world, JsonObject report)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(report);
        var objects = world.FindObjectsOfType<VoxelObject>();
        long voxels = 0;
        foreach (var v in objects)
        {
            voxels += v.GetVoxelCount();
        }

        report["voxelObjects"] = new JsonObject { ["count"] = objects.Count, ["activeVoxels"] = voxels };
    }
}
