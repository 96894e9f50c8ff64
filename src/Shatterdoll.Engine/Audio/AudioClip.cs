namespace Shatterdoll.Engine;

/// <summary>
/// A sound as it is stored: the encoded bytes (WAV or Ogg Vorbis) with what their header says
/// about them. The audio device decodes the bytes; the engine only needs the length, so that a
/// silent run knows when a sound would have ended.
/// </summary>
public sealed partial class AudioClip
{
    private AudioClip(string name, AudioClipFormat format, byte[] data, int channels, int sampleRate, long samples, WavInfo? wav)
    {
        Name = name;
        Format = format;
        Data = data;
        Channels = channels;
        SampleRate = sampleRate;
        Samples = samples;
        this.wav = wav;
    }

    private readonly WavInfo? wav;

    /// <summary>The clip's name: its file name without folder and extension, unless given.</summary>
    public string Name { get; }

    public AudioClipFormat Format { get; }

    /// <summary>The encoded file, as the device loads it.</summary>
    public ReadOnlyMemory<byte> Data { get; }

    /// <summary>The file extension the device needs to pick a decoder (".wav", ".ogg").</summary>
    public string FileType => Format == AudioClipFormat.Wav ? ".wav" : ".ogg";

    /// <summary>Interleaved channels (1 mono, 2 stereo).</summary>
    public int Channels { get; }

    /// <summary>Frames per second (Hz).</summary>
    public int SampleRate { get; }

    /// <summary>Frames in the clip (one sample per channel each).</summary>
    public long Samples { get; }

    /// <summary>Seconds the clip lasts at pitch 1.</summary>
    public float Length => (float)((double)Samples / SampleRate);

    /// <summary>The decoded samples, interleaved, in -1..1. WAV clips only (Ogg is decoded by the device).</summary>
    /// <exception cref="NotSupportedException">The clip is Ogg Vorbis.</exception>
    public float[] ReadSamples() => wav is { } info
        ? WavFile.DecodeSamples(Data.Span, info)
        : throw new NotSupportedException($"Audio clip '{Name}' is Ogg Vorbis; only WAV clips are decoded by the engine.");

    public override string ToString() => $"AudioClip({Name}, {Length:0.###} s)";
}
