using Shatterdoll.Engine;

namespace Shatterdoll;

/// <summary>
/// Hides its object when it is created with music switched off. It acts as the object wakes, not
/// when it starts: an audio source that plays on waking would otherwise have sent a blip of music
/// out before the object was hidden. Put it before the <see cref="AudioSource"/> and the
/// <see cref="MusicManager"/> of a music object.
/// </summary>
public sealed class DisableMusic : Component
{
    protected override void Awake()
    {
        if (!Settings.Music)
        {
            SceneObject.SetActive(false);
        }
    }
}
