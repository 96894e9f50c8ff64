using Shatterdoll.Engine;

namespace Shatterdoll;

/// <summary>Removes its scene object <see cref="Delay"/> seconds after it starts (effects that would otherwise pile up).</summary>
public sealed class TimedObjectDestroy : Component
{
    /// <summary>Seconds from start to removal. Default 1.</summary>
    public float Delay = 1f;

    protected override void Start() => World.Destroy(SceneObject, Delay);
}
