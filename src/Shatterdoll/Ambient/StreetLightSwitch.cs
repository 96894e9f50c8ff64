using Shatterdoll.Engine;

namespace Shatterdoll;

/// <summary>The street's light switch: each press turns every street light of the scene to its other look.</summary>
public sealed class StreetLightSwitch : Component
{
    public void Switch()
    {
        foreach (var lamp in World.FindObjectsOfType<StreetLight>())
        {
            lamp.lightToggle = !lamp.lightToggle;
            lamp.Toggle();
        }
    }
}
