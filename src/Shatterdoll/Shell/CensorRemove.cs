using Shatterdoll.Engine;

namespace Shatterdoll;

/// <summary>Hides its object when it starts in a censored build (content meant for uncensored builds only).</summary>
public sealed class CensorRemove : Component
{
    protected override void Start()
    {
        if (Settings.Censored)
        {
            SceneObject.SetActive(false);
        }
    }
}
