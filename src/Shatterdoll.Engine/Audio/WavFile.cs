/*
 * Turns RIFF WAVE bytes into interleaved float samples and writes such samples back out as WAV.
 * Parse walks the chunk list until it meets the sample data, and Validate then checks the format
 * and works out how many whole frames are present. The resulting WavInfo holds offsets into the
 * parsed bytes, so DecodeSamples must be given the same bytes together with it. EncodeFloat goes
 * the other way, producing a fixed 44-byte header that Parse accepts. No state is kept between
 * calls; unsupported or damaged input surfaces as InvalidDataException from Parse.
 */
using System.Buffers.Binary;

namespace Shatterdoll.Engine;

/// <summary>What a RIFF WAVE header says about its samples.</summary>
internal readonly record struct WavInfo(int Channels, int SampleRate, int BitsPerSample, bool IsFloat, long Frames, int DataOffset, int DataLength)
{
    /// <summary>
    /// Bytes in one frame, computed from the other fields instead of read from the header: 16-bit
    /// stereo gives 2 * 2 = 4.
    /// </summary>
    public int BlockAlign => Channels * (BitsPerSample / 8);
}

/// <summary>Reads the header chunks of a WAV file and decodes its samples to floats.</summary>
internal static class WavFile
{
    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;

    public static bool LooksLikeWav(ReadOnlySpan<byte> data) =>
        data.Length >= 12 && data[..4].SequenceEqual("RIFF"u8) && data.Slice(8, 4).SequenceEqual("WAVE"u8);

    /// <exception cref="InvalidDataException">Not a WAV file, or one whose samples we cannot play.</exception>
    public static WavInfo Parse(ReadOnlySpan<byte> data, string name)
    {
        if (!LooksLikeWav(data))
        {
            throw new InvalidDataException($"Audio clip '{name}' is not a RIFF WAVE file.");
        }

        // These are set together by the format chunk, so a non-null channels also tells that rate
        // and bits are known.
        int? channels = null, rate = null, bits = null;
        var isFloat = false;
        // Chunks begin after "RIFF", a 4-byte size and "WAVE"; that overall size is not consulted.
        var pos = 12;
        while (pos + 8 <= data.Length)
        {
            var id = data.Slice(pos, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(pos + 4, 4));
            var body = pos + 8;
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || body + 16 > data.Length)
                {
                    throw new InvalidDataException($"Audio clip '{name}' has a truncated format chunk.");
                }

                // The declared size may run past the end of the file, so the slice is cut to what
                // is there; the check above guarantees the 16 bytes read next.
                var fmt = data.Slice(body, (int)Math.Min(size, (uint)(data.Length - body)));
                var tag = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
                // Capping before the cast keeps a huge unsigned rate from turning negative.
                rate = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(fmt[4..]), int.MaxValue);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
                if (tag == FormatExtensible)
                {
                    // The sub-format starts at byte 24, so its two-byte tag needs 26 bytes.
                    if (fmt.Length < 26)
                    {
                        throw new InvalidDataException($"Audio clip '{name}' has a truncated extensible format chunk.");
                    }

                    // The first two bytes of the sub-format GUID carry the real format tag.
                    tag = BinaryPrimitives.ReadUInt16LittleEndian(fmt[24..]);
                }

                isFloat = tag switch
                {
                    FormatPcm => false,
                    FormatFloat => true,
                    _ => throw new InvalidDataException($"Audio clip '{name}' uses WAV format {tag}; only PCM and 32-bit float are played. Re-encode it."),
                };
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (channels is null)
                {
                    throw new InvalidDataException($"Audio clip '{name}' has its data chunk before the format chunk.");
                }

                // The first data chunk ends the walk. Its size goes on unchecked because Validate
                // gives 0 and oversized values a meaning.
                return Validate(name, channels.Value, rate!.Value, bits!.Value, isFloat, body, size, data.Length);
            }

            // Chunks are padded to an even length.
            var next = body + (long)size + (size & 1);
            // The sum is a long, so a size near 4 GiB cannot wrap round to an earlier position. A
            // chunk reaching past the end stops the walk, which then ends in the exception below.
            if (next > data.Length)
            {
                break;
            }

            pos = (int)next;
        }

        throw new InvalidDataException(channels is null
            ? $"Audio clip '{name}' has no format chunk."
            : $"Audio clip '{name}' has no data chunk.");
    }

    private static WavInfo Validate(string name, int channels, int rate, int bits, bool isFloat, int offset, uint declared, int fileLength)
    {
        if (channels is < 1 or > 8)
        {
            throw new InvalidDataException($"Audio clip '{name}' declares {channels} channels; 1 to 8 are supported.");
        }

        if (rate <= 0)
        {
            throw new InvalidDataException($"Audio clip '{name}' declares a sample rate of {rate} Hz.");
        }

        var supported = isFloat ? bits == 32 : bits is 8 or 16 or 24 or 32;
        if (!supported)
        {
            throw new InvalidDataException($"Audio clip '{name}' has {bits}-bit {(isFloat ? "float" : "PCM")} samples; use 8, 16, 24 or 32-bit PCM or 32-bit float.");
        }

        // Streamed writers leave the size at 0 or 0xFFFFFFFF, and a cut-off file still holds
        // playable frames: keep what is really there.
        var available = fileLength - offset;
        // From here on length lies between 0 and the bytes left after the chunk header.
        var length = declared == 0 || declared > available ? available : (int)declared;
        var block = channels * (bits / 8);
        // Drops a partial last frame: 1003 bytes of 16-bit stereo leave 1003 % 4 = 3 over, so 1000
        // bytes or 250 frames remain. The checks above keep block from being zero.
        length -= length % block;
        return new WavInfo(channels, rate, bits, isFloat, length / block, offset, length);
    }

    /// <summary>Decodes interleaved samples to floats in -1..1.</summary>
    public static float[] DecodeSamples(ReadOnlySpan<byte> data, in WavInfo info)
    {
        // A product beyond int throws OverflowException instead of giving a wrong array size.
        var count = checked((int)(info.Frames * info.Channels));
        var samples = new float[count];
        var bytes = data.Slice(info.DataOffset, info.DataLength);
        var width = info.BitsPerSample / 8;
        for (var i = 0; i < count; i++)
        {
            var s = bytes.Slice(i * width, width);
            // Integers are divided by half their range, so the lowest value gives exactly -1 and
            // the highest falls just short of 1. 8-bit samples are unsigned with silence at 128.
            // For 24 bits, shifting left then right by 8 copies the sign bit down: FF FF FF
            // becomes -1, not 16777215. Float samples pass through unscaled and unclamped.
            samples[i] = (info.IsFloat, info.BitsPerSample) switch
            {
                (true, _) => BinaryPrimitives.ReadSingleLittleEndian(s),
                (false, 8) => (s[0] - 128) / 128f,
                (false, 16) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                (false, 24) => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
                _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
            };
        }

        return samples;
    }

    /// <summary>Writes interleaved float samples as a 32-bit float WAV file.</summary>
    public static byte[] EncodeFloat(ReadOnlySpan<float> samples, int channels, int rate)
    {
        // Four bytes per float; checked throws when the total exceeds int.
        var dataLength = checked(samples.Length * 4);
        var file = new byte[44 + dataLength];
        var span = file.AsSpan();
        "RIFF"u8.CopyTo(span);
        // The RIFF size leaves out its own 8-byte preamble: 44 - 8 = 36, plus the samples.
        BinaryPrimitives.WriteUInt32LittleEndian(span[4..], (uint)(36 + dataLength));
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(span[20..], FormatFloat);
        BinaryPrimitives.WriteUInt16LittleEndian(span[22..], (ushort)channels);
        BinaryPrimitives.WriteUInt32LittleEndian(span[24..], (uint)rate);
        // Bytes per second: 48000 Hz stereo gives 48000 * 2 * 4 = 384000.
        BinaryPrimitives.WriteUInt32LittleEndian(span[28..], (uint)(rate * channels * 4));
        BinaryPrimitives.WriteUInt16LittleEndian(span[32..], (ushort)(channels * 4));
        BinaryPrimitives.WriteUInt16LittleEndian(span[34..], 32);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(span[40..], (uint)dataLength);
        for (var i = 0; i < samples.Length; i++)
        {
            // Values are stored bit for bit without clamping, so DecodeSamples returns the same
            // floats.
            BinaryPrimitives.WriteSingleLittleEndian(span[(44 + (i * 4))..], samples[i]);
        }

        return file;
    }
}
