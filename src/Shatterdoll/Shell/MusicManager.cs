using Shatterdoll.Engine;

namespace Shatterdoll;

/// <summary>
/// The one music object: the first one to start survives scene loads and plays on through level
/// changes; copies in later scenes remove themselves while it lives. Its audio source (looping,
/// set in the template) plays the music.
/// </summary>
public sealed class MusicManager : Component
{
    /// <summary>The live music object, or null.</summary>
    public static MusicManager? instance { get; private set; }

    /// <summary>The live music object's audio source, or null.</summary>
    public static AudioSource? source { get; private set; }

    /// <summary>Stops and removes the live music object (before a level is loaded); does nothing when there is none.</summary>
    public static void DestroyInstance()
    {
        if (!IsAlive(instance))
        {
            Clear();
            return;
        }

        source?.Stop();
        Destroy(instance!.SceneObject);
        Clear();
    }

    private bool claimed;

    // As the object first becomes enabled, not when it starts: a copy then hides before an audio
    // source after it on the object could play on waking and sound a blip of music over the
    // music already playing. An object hidden with music off never gets here.
    protected override void OnEnable()
    {
        if (claimed)
        {
            return;
        }

        claimed = true;
        if (IsAlive(instance) && instance != this)
        {
            // A source before this component on the object may have begun already; silence it now.
            GetComponent<AudioSource>()?.Stop();
            SceneObject.SetActive(false);
            Destroy(SceneObject);
            return;
        }

        instance = this;
        source = GetComponent<AudioSource>();
        World.KeepAcrossScenes(SceneObject);
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            Clear();
        }
    }

    private static void Clear()
    {
        instance = null;
        source = null;
    }
}
