using Shatterdoll.Engine;

namespace Shatterdoll;

/// <summary>Hides its object when it starts with music switched off (put it before the <see cref="MusicManager"/> of a music object).</summary>
public sealed class DisableMusic : Component
{
    protected override void Start()
    {
        if (!Settings.Music)
        {
            SceneObject.SetActive(false);
        }
    }
}
