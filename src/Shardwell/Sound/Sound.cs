using Shatterdoll.Engine;

namespace Shardwell;

/// <summary>
/// One named sound of the destruction sound pool, as the scene configures it, with the audio
/// sources currently playing it.
/// </summary>
[Serializable]
public class Sound
{
    /// <summary>Key the sound is requested by; compared exactly, case-sensitive. Default "".</summary>
    public string name = string.Empty;

    /// <summary>What is played. Default none (a play then only warns).</summary>
    public AudioClip? clip;

    /// <summary>
    /// Sources alive for this sound, oldest first; several overlap on quick hits. Runtime state:
    /// kept out of documents and copies (a copy starts with none).
    /// </summary>
    [NonSerialized]
    public List<AudioSource> source = [];

    /// <summary>Tag of the last play request; a tagged <c>Stop</c> acts only when it matches. Default "".</summary>
    public string auth = string.Empty;

    /// <summary>Base volume of a new source, 0..1. Default 1.</summary>
    public float volume = 1f;

    /// <summary>Base pitch (speed factor) of a new source. Default 1.</summary>
    public float pitch = 1f;

    /// <summary>Sources repeat the clip until stopped. Default false.</summary>
    public bool loop;

    /// <summary>Positioned plays are fully spatial (faded and panned from the listener). Default false.</summary>
    public bool use3Daudio;

    /// <summary>World units at which a source falls silent (linear roll-off). Default 500.</summary>
    public float maxDis = 500f;

    /// <summary>Half-width of the random pitch range of positioned plays. Default 0.</summary>
    public float pitchRandomize;

    /// <summary>Output group of new sources. Default none (straight to the master).</summary>
    public AudioMixerGroup? group;

    public override string ToString() => $"Sound({name})";
}
