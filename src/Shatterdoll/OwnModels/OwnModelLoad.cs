using Plinthwise;
using Shardwell;

namespace Shatterdoll;

/// <summary>
/// One dropped file as read: its full path (the cache key), the name the prop takes (the file
/// name without extension), the file to build from (null when the cache already holds the
/// model), the model's grid size, the cells its solid voxels span (what the player sees) and their
/// number; or the reason it was refused.
/// </summary>
public sealed record OwnModelLoad(string FullPath, string Name, IVoxFile? File, Vector3Int Size, Vector3Int Extent, int Voxels, string? Refusal)
{
    /// <summary>True when the model can be spawned.</summary>
    public bool Accepted => Refusal is null;

    /// <summary>A refused file; nothing of it is built.</summary>
    public static OwnModelLoad Refused(string fullPath, string name, string reason) => new(fullPath, name, null, default, default, 0, reason);
}
