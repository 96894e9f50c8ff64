using Shatterdoll.Engine;

namespace Shardwell;

/// <summary>Tells the pieces destruction throws off (loose cubes, carved and collapsed clusters, released pre-cut fragments) from everything else.</summary>
public static class Debris
{
    /// <summary>True for a debris piece: what the run report and counters leave out of the scene's own bodies.</summary>
    public static bool Is(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (obj.GetComponent<VoxelStruct>() is not null || obj.GetComponent<VoxelFragment>() is not null)
        {
            return true;
        }

        // A thrown cube carries only what the removal gives it: no voxel model of its own.
        return obj.Name == VoxelObject.DebrisCubeName && obj.Node.Parent is null && obj.GetComponent<VoxelObject>() is null
            && obj.GetComponent<RigidBody>() is not null && obj.GetComponent<BoxCollider>() is not null && obj.GetComponent<MeshHolder>() is not null;
    }
}
