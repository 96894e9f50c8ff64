using Shatterdoll.Engine;

namespace Shatterdoll;

/// <summary>
/// The click of the menus' buttons, through the audio source on the same object. Buttons of the
/// same template bind their clicks to <see cref="Play"/>; generated entries and unlock buttons find
/// it above them.
/// </summary>
public sealed class UiClickSound : Component
{
    private AudioSource? source;

    /// <summary>Plays the click once, over any click still sounding.</summary>
    public void Play()
    {
        if (source is { clip: { } clip })
        {
            source.PlayOneShot(clip);
        }
    }

    protected override void Awake() => source = GetComponent<AudioSource>();
}
