using Shatterdoll.Engine;

namespace Shardwell;

public sealed partial class VoxelObject
{
    /// <summary>The models read so far in this object's world (see <see cref="VoxelModelCache"/>).</summary>
    internal VoxelModelCache Models => World.RequireSystem<VoxelModelCache>();

    /// <summary>The world's record of what each hit costs the main thread.</summary>
    internal HitMeter Meter => World.RequireSystem<HitMeter>();
}
