using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Plinthwise;

/// <summary>
/// A cursor over one byte array (or a range of it) that reads the .vox encodings: little-endian
/// integers, unsigned bytes, sized strings, dictionaries, colours and chunks. Every read checks the
/// bytes that remain first, and every count is checked against them before anything is allocated,
/// so a truncated or crafted file fails with <see cref="ArgumentOutOfRangeException"/> instead of
/// reading garbage or exhausting memory.
/// </summary>
internal sealed class FormatParser
{
    private readonly byte[] data;
    private readonly int start;
    private readonly int end;
    private int currentOffset;

    /// <summary>A cursor at offset 0 of <paramref name="data"/>.</summary>
    public FormatParser(byte[] data)
        : this(data ?? throw new ArgumentNullException(nameof(data)), 0, data.Length)
    {
    }

    internal FormatParser(byte[] data, int start, int length)
    {
        this.data = data;
        this.start = start;
        end = start + length;
        currentOffset = start;
    }

    /// <summary>Bytes read so far, counted from the start of the parsed range.</summary>
    public int CurrentOffset => currentOffset - start;

    /// <summary>Bytes left after the cursor.</summary>
    public int Remaining => end - currentOffset;

    public byte ParseByte()
    {
        Require(1);
        return data[currentOffset++];
    }

    /// <summary>A copy of the next <paramref name="count"/> bytes.</summary>
    public byte[] ParseBytes(int count)
    {
        Require(count);
        byte[] result = data.AsSpan(currentOffset, count).ToArray();
        currentOffset += count;
        return result;
    }

    /// <summary>One byte widened to an integer 0 to 255.</summary>
    public int ParseInt8() => ParseByte();

    /// <summary>A 32-bit signed little-endian integer.</summary>
    public int ParseInt32()
    {
        Require(4);
        int value = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(currentOffset, 4));
        currentOffset += 4;
        return value;
    }

    /// <summary>The next <paramref name="length"/> bytes, one character (code 0 to 255) per byte.</summary>
    public string ParseString(int length)
    {
        Require(length);
        string value = Encoding.Latin1.GetString(data, currentOffset, length);
        currentOffset += length;
        return value;
    }

    /// <summary>A sized string: an integer length, then that many bytes.</summary>
    public string ParseStringAuto() => ParseString(ParseCount(1, "String length"));

    /// <summary>Three integers, widened to floats.</summary>
    public Vector3 ParseVector3()
    {
        int x = ParseInt32();
        int y = ParseInt32();
        int z = ParseInt32();
        return new Vector3(x, y, z);
    }

    /// <summary>Four unsigned bytes: x, y, z and the colour index.</summary>
    public RawVoxel ParseRawVoxel()
    {
        Require(4);
        var voxel = new RawVoxel(
            new Vector3(data[currentOffset], data[currentOffset + 1], data[currentOffset + 2]),
            data[currentOffset + 3]);
        currentOffset += 4;
        return voxel;
    }

    public RawVoxel[] ParseRawVoxels(int count)
    {
        RequireItems(count, 4, "Voxel");
        var voxels = new RawVoxel[count];
        for (int i = 0; i < count; i++)
        {
            voxels[i] = ParseRawVoxel();
        }

        return voxels;
    }

    /// <summary>Four unsigned bytes r, g, b, a, kept on the 0 to 255 scale.</summary>
    public Vector4 ParseColor()
    {
        Require(4);
        var color = new Vector4(data[currentOffset], data[currentOffset + 1], data[currentOffset + 2], data[currentOffset + 3]);
        currentOffset += 4;
        return color;
    }

    public Vector4[] ParseColors(int count)
    {
        RequireItems(count, 4, "Colour");
        var colors = new Vector4[count];
        for (int i = 0; i < count; i++)
        {
            colors[i] = ParseColor();
        }

        return colors;
    }

    /// <summary>An integer count N, then N pairs of sized strings; a repeated key throws <see cref="ArgumentException"/>.</summary>
    public Dictionary<string, string> ParseDictionary()
    {
        // Each pair needs at least its two length fields.
        int count = ParseCount(8, "Dictionary entry");
        var result = new Dictionary<string, string>(count, StringComparer.Ordinal);
        for (int i = 0; i < count; i++)
        {
            string key = ParseStringAuto();
            string value = ParseStringAuto();
            if (!result.TryAdd(key, value))
            {
                throw new ArgumentException($"The dictionary repeats the key '{key}'; keys must be distinct within one dictionary.");
            }
        }

        return result;
    }

    /// <summary>The next <paramref name="count"/> chunks, back to back.</summary>
    public IChunk[] ParseChunks(int count)
    {
        RequireItems(count, Chunk.HeaderBytes, "Chunk");
        var chunks = new IChunk[count];
        for (int i = 0; i < count; i++)
        {
            Chunk chunk = ChunkFactory.Parse(data, currentOffset, Remaining);
            chunks[i] = chunk;
            currentOffset += chunk.TotalBytes;
        }

        return chunks;
    }

    /// <summary>Every chunk of a run of back-to-back chunks that fills <paramref name="data"/>.</summary>
    public static IChunk[] GetChunks(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var chunks = new List<IChunk>();
        var parser = new FormatParser(data);
        while (parser.Remaining > 0)
        {
            Chunk chunk = ChunkFactory.Parse(data, parser.currentOffset, parser.Remaining);
            chunks.Add(chunk);
            parser.currentOffset += chunk.TotalBytes;
        }

        return [.. chunks];
    }

    /// <summary>Reads an item count and checks that the items can fit in what remains.</summary>
    internal int ParseCount(int minimumBytesPerItem, string what)
    {
        int count = ParseInt32();
        RequireItems(count, minimumBytesPerItem, what);
        return count;
    }

    private void RequireItems(int count, int bytesPerItem, string what)
    {
        if (count < 0)
        {
            throw new ArgumentOutOfRangeException(
                nameof(count),
                $"{what} count {count} at offset {CurrentOffset} is negative. The file is corrupt.");
        }

        long needed = (long)count * bytesPerItem;
        if (needed > Remaining)
        {
            throw new ArgumentOutOfRangeException(
                nameof(count),
                $"{what} count {count} at offset {CurrentOffset} needs at least {needed} bytes, but only {Remaining} remain. The file is truncated or one of its size fields is wrong.");
        }
    }

    private void Require(int count)
    {
        if (count < 0 || count > Remaining)
        {
            throw new ArgumentOutOfRangeException(
                nameof(count),
                $"Cannot read {count} bytes at offset {CurrentOffset}: only {Remaining} remain. The file is truncated or one of its size fields is wrong.");
        }
    }
}
