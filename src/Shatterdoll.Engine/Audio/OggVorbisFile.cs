using System.Buffers.Binary;

namespace Shatterdoll.Engine;

/// <summary>What the pages of an Ogg Vorbis file say: channels, rate and the length in frames.</summary>
internal readonly record struct OggVorbisInfo(int Channels, int SampleRate, long Frames);

/// <summary>
/// Reads just enough of an Ogg Vorbis file to know its length without decoding it: the
/// identification header of the first packet, and the granule position (the frame count)
/// of the last page of that stream.
/// </summary>
internal static class OggVorbisFile
{
    private const int PageHeaderSize = 27;

    public static bool LooksLikeOgg(ReadOnlySpan<byte> data) => data.Length >= 4 && data[..4].SequenceEqual("OggS"u8);

    /// <exception cref="InvalidDataException">Not an Ogg file, not Vorbis, or damaged before the first audio page.</exception>
    public static OggVorbisInfo Parse(ReadOnlySpan<byte> data, string name)
    {
        if (!LooksLikeOgg(data))
        {
            throw new InvalidDataException($"Audio clip '{name}' is not an Ogg file.");
        }

        if (!TryReadPage(data, 0, out var first) || first.BodyLength < 30)
        {
            throw new InvalidDataException($"Audio clip '{name}' has a truncated first Ogg page.");
        }

        var id = data.Slice(first.BodyOffset, first.BodyLength);
        if (id.Length >= 8 && id[..8].SequenceEqual("OpusHead"u8))
        {
            throw new InvalidDataException($"Audio clip '{name}' is Ogg Opus; encode it as Ogg Vorbis or WAV.");
        }

        if (id[0] != 1 || !id.Slice(1, 6).SequenceEqual("vorbis"u8))
        {
            throw new InvalidDataException($"Audio clip '{name}' is an Ogg file without a Vorbis stream.");
        }

        var channels = id[11];
        var rate = BinaryPrimitives.ReadUInt32LittleEndian(id[12..]);
        if (channels == 0 || rate == 0 || rate > int.MaxValue)
        {
            throw new InvalidDataException($"Audio clip '{name}' declares {channels} channels at {rate} Hz.");
        }

        // Walk the pages of this stream; the last granule position that is set is the frame count.
        long frames = 0;
        var pos = 0;
        while (TryReadPage(data, pos, out var page))
        {
            if (page.Serial == first.Serial && page.Granule >= 0)
            {
                frames = page.Granule;
            }

            pos = page.BodyOffset + page.BodyLength;
        }

        return new OggVorbisInfo(channels, (int)rate, frames);
    }

    private static bool TryReadPage(ReadOnlySpan<byte> data, int pos, out Page page)
    {
        page = default;
        if (pos < 0 || pos + PageHeaderSize > data.Length || !data.Slice(pos, 4).SequenceEqual("OggS"u8))
        {
            return false;
        }

        var header = data.Slice(pos, PageHeaderSize);
        var segments = header[26];
        if (pos + PageHeaderSize + segments > data.Length)
        {
            return false;
        }

        var body = 0;
        foreach (var lacing in data.Slice(pos + PageHeaderSize, segments))
        {
            body += lacing;
        }

        var bodyOffset = pos + PageHeaderSize + segments;
        if (bodyOffset + body > data.Length)
        {
            return false;
        }

        page = new Page(BinaryPrimitives.ReadInt64LittleEndian(header[6..]), BinaryPrimitives.ReadUInt32LittleEndian(header[14..]), bodyOffset, body);
        return true;
    }

    private readonly record struct Page(long Granule, uint Serial, int BodyOffset, int BodyLength);
}
