namespace Shatterdoll.Engine;

/// <summary>
/// An audio device without speakers. Voices advance on the game clock (frame seconds × pitch)
/// and end at the clip's length, so a headless game behaves as if it heard them; when recording,
/// every voice started is kept in <see cref="Plays"/> for tests to assert on.
/// </summary>
public sealed class NullAudioDevice : IAudioDevice
{
    private readonly Dictionary<int, NullAudioVoice> voices = [];
    private readonly List<AudioVoiceStart> plays = [];
    private readonly List<AudioClip> prepared = [];
    private readonly List<int> ended = [];
    private int nextId = 1;

    /// <param name="record">Keep every play in <see cref="Plays"/> (off for long silent runs). Default true.</param>
    public NullAudioDevice(bool record = true) => Records = record;

    public string Name => "null";

    public bool Records { get; }

    /// <summary>Every voice started, in order (empty unless recording).</summary>
    public IReadOnlyList<AudioVoiceStart> Plays => plays;

    /// <summary>Every clip made ready through <see cref="Prepare"/>, in order (when recording).</summary>
    public IReadOnlyList<AudioClip> Prepared => prepared;

    /// <summary>Nothing to decode here; the clip is only noted.</summary>
    public void Prepare(AudioClip clip)
    {
        if (Records)
        {
            prepared.Add(clip);
        }
    }

    /// <summary>Voices still sounding.</summary>
    public IReadOnlyCollection<NullAudioVoice> Voices => voices.Values;

    /// <summary>The voice with that id while it sounds, else null.</summary>
    public NullAudioVoice? Voice(int id) => voices.GetValueOrDefault(id);

    public void ClearPlays() => plays.Clear();

    public int StartVoice(in AudioVoiceStart start)
    {
        ArgumentNullException.ThrowIfNull(start.Clip);
        var id = nextId++;
        voices[id] = new NullAudioVoice(id, start);
        if (Records)
        {
            plays.Add(start);
        }

        return id;
    }

    public void StopVoice(int voice)
    {
        if (voices.Remove(voice, out var v))
        {
            v.IsPlaying = false;
        }
    }

    public void SetVoice(int voice, float volume, float pitch, float pan)
    {
        if (voices.TryGetValue(voice, out var v))
        {
            v.Volume = volume;
            v.Pitch = pitch;
            v.Pan = pan;
        }
    }

    public bool IsVoicePlaying(int voice) => voices.ContainsKey(voice);

    public float GetVoiceTime(int voice) => voices.TryGetValue(voice, out var v) ? v.Time : 0f;

    public void SeekVoice(int voice, float seconds)
    {
        if (voices.TryGetValue(voice, out var v))
        {
            v.Time = Math.Clamp(seconds, 0f, v.Clip.Length);
        }
    }

    public void Update(float deltaTime)
    {
        foreach (var v in voices.Values)
        {
            var length = v.Clip.Length;
            var t = v.Time + (deltaTime * Math.Max(0f, v.Pitch));
            if (t < length)
            {
                v.Time = t;
            }
            else if (v.Start.Loop && length > 0f)
            {
                v.Time = t % length;
            }
            else
            {
                v.Time = length;
                ended.Add(v.Id);
            }
        }

        foreach (var id in ended)
        {
            StopVoice(id);
        }

        ended.Clear();
    }
}
