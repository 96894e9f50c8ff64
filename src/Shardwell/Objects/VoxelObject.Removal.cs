namespace Shardwell;

// Names and times of what the voxel removal strategies leave behind (see VoxelRemoval).
public sealed partial class VoxelObject
{
    /// <summary>Seconds a hit effect lives.</summary>
    public const float HitEffectLifetime = 1f;

    /// <summary>Name of a debris cube.</summary>
    public const string DebrisCubeName = "Cube";
}
