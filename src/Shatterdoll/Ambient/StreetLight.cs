using Shatterdoll.Engine;

namespace Shatterdoll;

/// <summary>
/// A street lamp with two looks: with <see cref="lightToggle"/> on, the first of
/// <see cref="lightPoles"/> is shown and the second hidden; off, the other way round.
/// </summary>
public sealed class StreetLight : Component
{
    /// <summary>Which of the two looks is shown. Default false (the second).</summary>
    public bool lightToggle;

    /// <summary>The two looks: shown when <see cref="lightToggle"/> is on, shown when it is off.</summary>
    public SceneObject[] lightPoles = [];

    /// <summary>Applies <see cref="lightToggle"/> to the two looks again (the setting itself stays).</summary>
    public void Toggle() => Apply();

    protected override void Start() => Apply();

    private void Apply()
    {
        if (lightPoles.Length < 2 || lightPoles[0] is null || lightPoles[1] is null)
        {
            Log.Warning("A street light needs two light poles (lit and dark); it leaves them as they are.", this);
            return;
        }

        lightPoles[0].SetActive(lightToggle);
        lightPoles[1].SetActive(!lightToggle);
    }
}
