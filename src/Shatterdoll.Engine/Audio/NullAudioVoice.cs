namespace Shatterdoll.Engine;

/// <summary>One voice of a <see cref="NullAudioDevice"/>, as tests inspect it.</summary>
public sealed class NullAudioVoice
{
    internal NullAudioVoice(int id, in AudioVoiceStart start)
    {
        Id = id;
        Start = start;
        Volume = start.Volume;
        Pitch = start.Pitch;
        Pan = start.Pan;
        Time = start.StartTime;
    }

    public int Id { get; }

    /// <summary>How the voice was started.</summary>
    public AudioVoiceStart Start { get; }

    public AudioClip Clip => Start.Clip;

    /// <summary>Current gain 0..1.</summary>
    public float Volume { get; internal set; }

    /// <summary>Current speed factor.</summary>
    public float Pitch { get; internal set; }

    /// <summary>Current pan -1..1.</summary>
    public float Pan { get; internal set; }

    /// <summary>Seconds into the clip.</summary>
    public float Time { get; internal set; }

    public bool IsPlaying { get; internal set; } = true;

    public override string ToString() => $"Voice {Id}: {Clip.Name} vol {Volume:0.###} pitch {Pitch:0.###} pan {Pan:0.###} at {Time:0.###} s";
}
