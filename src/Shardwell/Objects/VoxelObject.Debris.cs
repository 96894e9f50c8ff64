using Shatterdoll.Engine;

namespace Shardwell;

// What hits leave behind: the names of debris and hit effects, and debris kept hidden until the
// rebuild that shows the model without its voxels (see VoxelDebris and the destruction strategies).
public sealed partial class VoxelObject
{
    /// <summary>Seconds a hit effect lives.</summary>
    public const float HitEffectLifetime = 1f;

    /// <summary>Name of a debris cube.</summary>
    public const string DebrisCubeName = "Cube";

    /// <summary>
    /// Drag of a debris cube while it is nearly still, so a pile settles and sleeps (see
    /// <see cref="RigidBody.SettleDrag"/>); in flight it keeps the light drags it is given.
    /// </summary>
    public const float DebrisSettleDrag = 15f;

    /// <summary>Seconds a settled debris cube waits before it sleeps (see <see cref="RigidBody.RestTime"/>).</summary>
    public const float DebrisRestTime = 0.3f;

    /// <summary>Name suffix of a carved debris object, after the owner's name.</summary>
    public const string FragmentSuffix = " Fragment";

    /// <summary>Name suffix of a collapsed part's debris object, after the owner's name.</summary>
    public const string CollapsedSuffix = " Fragment Collapsed";

    /// <summary>With <see cref="delayRecalculation"/>, keeps <paramref name="debris"/> (hidden) until the next rebuild shows it.</summary>
    internal void ShowAfterRebuild(SceneObject debris)
    {
        if (delayRecalculation)
        {
            (activateOnRecalculation ??= []).Add(debris);
        }
    }

    /// <summary>True while <paramref name="debris"/> waits for this object's next rebuild to be shown.</summary>
    internal bool AwaitsReveal(SceneObject debris) => activateOnRecalculation?.Contains(debris) == true;
}
