using Shatterdoll.Engine;

namespace Shatterdoll;

/// <summary>
/// The ambient light of one scene (a night street is darker than a sunny field): set when the
/// scene starts, and put back to what it was when the scene ends, so the next scene starts from
/// the usual light.
/// </summary>
public sealed class SceneAmbience : Component
{
    /// <summary>Ambient light while the scene runs. Default the engine's usual ambient.</summary>
    public Color ambientLight = RenderSettings.AmbientLight;

    private Color before;

    protected override void Awake()
    {
        before = RenderSettings.AmbientLight;
        RenderSettings.AmbientLight = ambientLight;
    }

    protected override void OnDestroy() => RenderSettings.AmbientLight = before;
}
