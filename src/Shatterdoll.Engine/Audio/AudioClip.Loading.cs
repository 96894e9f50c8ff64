namespace Shatterdoll.Engine;

public sealed partial class AudioClip
{
    /// <summary>Folder of the content tree where sounds live; searched when a path is not found as given.</summary>
    public const string ContentFolder = "sounds";

    private static readonly string[] Extensions = [".wav", ".ogg"];

    /// <summary>A clip from the bytes of a WAV or Ogg Vorbis file; the format is told by its header.</summary>
    /// <exception cref="InvalidDataException">Neither WAV nor Ogg Vorbis, or a damaged header.</exception>
    public static AudioClip FromBytes(string name, byte[] data)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(data);
        if (WavFile.LooksLikeWav(data))
        {
            var w = WavFile.Parse(data, name);
            return new AudioClip(name, AudioClipFormat.Wav, data, w.Channels, w.SampleRate, w.Frames, w);
        }

        if (OggVorbisFile.LooksLikeOgg(data))
        {
            var o = OggVorbisFile.Parse(data, name);
            return new AudioClip(name, AudioClipFormat.OggVorbis, data, o.Channels, o.SampleRate, o.Frames, null);
        }

        throw new InvalidDataException($"Audio clip '{name}' is neither a WAV nor an Ogg file.");
    }

    /// <summary>A clip made from interleaved float samples (stored as a 32-bit float WAV).</summary>
    public static AudioClip Create(string name, ReadOnlySpan<float> samples, int channels, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        if (samples.Length % channels != 0)
        {
            throw new ArgumentException($"{samples.Length} samples do not split into {channels} channels.", nameof(samples));
        }

        return FromBytes(name, WavFile.EncodeFloat(samples, channels, sampleRate));
    }

    /// <summary>
    /// Loads a clip from the packed content. The path is tried as given, then with ".wav" and
    /// ".ogg", then the same under "sounds/" ("Explosion" finds "sounds/Explosion.wav").
    /// </summary>
    /// <exception cref="FileNotFoundException">No file matches.</exception>
    /// <exception cref="InvalidDataException">The file is not a playable clip.</exception>
    public static AudioClip Load(string contentPath) =>
        TryLoad(contentPath) ?? throw new FileNotFoundException($"No sound \"{contentPath}\" in the content folder (tried .wav and .ogg, and under \"{ContentFolder}/\").", contentPath);

    /// <summary>As <see cref="Load"/>, but null when no file matches (a damaged file still throws). The same file always gives the same clip.</summary>
    public static AudioClip? TryLoad(string contentPath) => ContentPaths.LoadCached(contentPath, ContentFolder, Extensions, FromBytes);
}
