namespace Shatterdoll.Engine;

/// <summary>
/// The ears of the scene, normally on the main camera's object: spatial sources are faded and
/// panned by their distance and direction from it. With several, the first enabled one hears.
/// </summary>
public sealed class AudioListener : Component
{
    protected internal override void OnEnable() => World.RequireSystem<AudioSystem>().AddListener(this);

    protected internal override void OnDisable() => World.GetSystem<AudioSystem>()?.RemoveListener(this);
}
