using System.Collections;
using Shatterdoll.Engine;

namespace Shatterdoll;

/// <summary>
/// The flash of an explosion: when it starts, the light on its object begins at
/// <see cref="LightIntensity"/> and fades linearly to dark over <see cref="LightDuration"/>
/// seconds; one frame after it is dark the light is switched off.
/// </summary>
public sealed class ExplosionLight : Component
{
    /// <summary>Seconds the light takes to fade out. Default 0.2.</summary>
    public float LightDuration = 0.2f;

    /// <summary>Intensity the light starts at. Default 2.</summary>
    public float LightIntensity = 2f;

    protected override void Start()
    {
        if (GetComponent<Light>() is not { } light)
        {
            Log.Warning($"ExplosionLight on '{Name}' has no Light on its object to fade; add one.", this);
            return;
        }

        StartRoutine(Fade(light));
    }

    private IEnumerator Fade(Light light)
    {
        var t = 0f;
        while (t < 1f)
        {
            t = LightDuration > 0f ? MathX.MoveTowards(t, 1f, Time.DeltaTime / LightDuration) : 1f;
            light.intensity = LightIntensity * (1f - t);
            yield return null;
        }

        light.Enabled = false;
    }
}
