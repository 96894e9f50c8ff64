using Shatterdoll.Engine;

namespace Shatterdoll;

/// <summary>Hides a blood prop when it starts with blood switched off; it stays hidden until its scene loads again.</summary>
public sealed class BloodDeactivate : Component
{
    protected override void Start()
    {
        if (!Settings.Blood)
        {
            SceneObject.SetActive(false);
        }
    }
}
