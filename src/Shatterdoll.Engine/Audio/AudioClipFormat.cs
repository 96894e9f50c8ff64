namespace Shatterdoll.Engine;

/// <summary>The encoding of an <see cref="AudioClip"/>'s bytes.</summary>
public enum AudioClipFormat
{
    /// <summary>RIFF WAVE with integer PCM (8, 16, 24 or 32 bit) or 32-bit float samples.</summary>
    Wav,

    /// <summary>Ogg Vorbis, decoded by the audio device.</summary>
    OggVorbis,
}
