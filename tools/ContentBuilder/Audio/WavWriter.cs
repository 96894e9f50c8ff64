using System.Buffers.Binary;

namespace ContentBuilder.Audio;

/// <summary>Writes 16-bit PCM WAV files: a RIFF header, one "fmt " chunk and one "data" chunk.</summary>
internal static class WavWriter
{
    public const int BitsPerSample = 16;

    private const int HeaderBytes = 44;

    /// <summary>
    /// The file for <paramref name="samples"/> (interleaved when there are several channels, full
    /// scale ±1). Values are rounded to the nearest step and clamped, so a stray overshoot clips
    /// instead of wrapping around.
    /// </summary>
    public static byte[] Write(ReadOnlySpan<double> samples, int sampleRate, int channels = 1)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        if (channels is < 1 or > 8)
        {
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "Write 1 to 8 channels.");
        }

        if (samples.Length % channels != 0)
        {
            throw new ArgumentException($"{samples.Length} samples do not split into whole frames of {channels} channels; pass interleaved frames.", nameof(samples));
        }

        int blockAlign = channels * (BitsPerSample / 8);
        int dataBytes = samples.Length * (BitsPerSample / 8);
        var file = new byte[HeaderBytes + dataBytes];
        Span<byte> span = file;
        "RIFF"u8.CopyTo(span);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], HeaderBytes - 8 + dataBytes);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], sampleRate * blockAlign);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], (short)blockAlign);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], BitsPerSample);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        for (int i = 0; i < samples.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(span[(HeaderBytes + (2 * i))..], Quantize(samples[i]));
        }

        return file;
    }

    /// <summary>One sample as a 16-bit step: ±1 maps to ±32767, anything beyond clips.</summary>
    public static short Quantize(double value)
    {
        if (double.IsNaN(value))
        {
            throw new ArgumentException("A sample is NaN; the synthesis went wrong upstream.", nameof(value));
        }

        double scaled = Math.Round(value * short.MaxValue, MidpointRounding.ToEven);
        return (short)Math.Clamp(scaled, short.MinValue, short.MaxValue);
    }
}
