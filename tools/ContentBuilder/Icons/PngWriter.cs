/*
 * Builds a complete PNG file in memory from raw RGBA bytes. Write checks the sizes, lets Filter
 * put a filter type byte before each row, passes that to Zlib.Compress, and has Chunk frame the
 * parts in the order PNG demands: IHDR, IDAT, IEND. Chunk ends each one with a CRC looked up
 * through CrcTable, which is built once and only read afterwards.
 */
using System.Buffers.Binary;

namespace ContentBuilder.Icons;

/// <summary>
/// Writes 8-bit RGBA images as PNG: a header, one data chunk compressed by <see cref="Zlib"/>, and
/// the end chunk. Each row takes the filter that leaves the smallest sum of bytes, as most encoders
/// choose, so the same pixels always give the same file.
/// </summary>
internal static class PngWriter
{
    private const int BytesPerPixel = 4;

    private static ReadOnlySpan<byte> Signature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    private static readonly uint[] CrcTable = BuildCrcTable();

    /// <param name="rgba">Rows top to bottom, four bytes a pixel, not premultiplied.</param>
    public static byte[] Write(int width, int height, ReadOnlySpan<byte> rgba)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        // Multiplied as long because an int product can wrap: 32768 x 32768 x 4 is 2^32, which as
        // an int is 0 and would match an empty buffer.
        if (rgba.Length != (long)width * height * BytesPerPixel)
        {
            throw new ArgumentException($"A {width} x {height} RGBA image has {width * height * BytesPerPixel} bytes, not {rgba.Length}.", nameof(rgba));
        }

        // Bytes 10 to 12 keep their zeros: deflate compression, the standard filter set, no
        // interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = 6; // colour type: RGBA

        using var file = new MemoryStream();
        file.Write(Signature);
        Chunk(file, "IHDR"u8, header);
        Chunk(file, "IDAT"u8, Zlib.Compress(Filter(width, height, rgba)));
        Chunk(file, "IEND"u8, []);
        return file.ToArray();
    }

    /// <summary>The CRC-32 that PNG chunks carry (over the chunk type and data).</summary>
    public static uint Crc32(ReadOnlySpan<byte> data, uint crc = 0)
    {
        // Inverting here undoes the inversion on return, so a result can be passed back in to
        // continue: Crc32(data, Crc32(type)) is the CRC of both joined.
        crc = ~crc;
        foreach (byte value in data)
        {
            crc = CrcTable[(crc ^ value) & 0xFF] ^ (crc >> 8);
        }

        return ~crc;
    }

    /// <summary>
    /// The length field counts the data alone, while the CRC covers the type as well.
    /// </summary>
    private static void Chunk(Stream file, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        file.Write(word);
        file.Write(type);
        file.Write(data);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32(data, Crc32(type)));
        file.Write(word);
    }

    private static byte[] Filter(int width, int height, ReadOnlySpan<byte> rgba)
    {
        int stride = width * BytesPerPixel;
        var filtered = new byte[(stride + 1) * height];
        var candidate = new byte[stride];
        var best = new byte[stride];
        var zeros = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            ReadOnlySpan<byte> row = rgba.Slice(y * stride, stride);
            // Predictions use unfiltered bytes, which a decoder has already restored by then; the
            // first row sees zeros above it.
            ReadOnlySpan<byte> above = y == 0 ? zeros : rgba.Slice((y - 1) * stride, stride);
            long bestCost = long.MaxValue;
            byte bestType = 0;
            for (byte type = 0; type <= 4; type++)
            {
                long cost = 0;
                for (int i = 0; i < stride; i++)
                {
                    int left = i >= BytesPerPixel ? row[i - BytesPerPixel] : 0;
                    int up = above[i];
                    int upLeft = i >= BytesPerPixel ? above[i - BytesPerPixel] : 0;
                    int predicted = type switch
                    {
                        0 => 0,
                        1 => left,
                        2 => up,
                        3 => (left + up) / 2,
                        _ => Paeth(left, up, upLeft),
                    };
                    // The cast keeps the difference modulo 256, which the decoder's addition
                    // undoes: 3 - 5 is stored as 254.
                    candidate[i] = (byte)(row[i] - predicted);
                    // Read as signed, 254 costs 2. The widening to int matters, as Math.Abs throws
                    // for an sbyte of -128.
                    cost += Math.Abs((int)(sbyte)candidate[i]);
                }

                // Strictly less, so a tie keeps the lower filter type.
                if (cost < bestCost)
                {
                    bestCost = cost;
                    bestType = type;
                    candidate.CopyTo(best, 0);
                }
            }

            int start = y * (stride + 1);
            filtered[start] = bestType;
            best.CopyTo(filtered, start + 1);
        }

        return filtered;
    }

    /// <summary>
    /// Picks the neighbour closest to the estimate. Left 10, up 20, upLeft 12 give 18, at distances
    /// 8, 2 and 6, so up wins. Ties must go to left, then up, because decoders repeat this choice.
    /// </summary>
    private static int Paeth(int left, int up, int upLeft)
    {
        int estimate = left + up - upLeft;
        int toLeft = Math.Abs(estimate - left);
        int toUp = Math.Abs(estimate - up);
        int toUpLeft = Math.Abs(estimate - upLeft);
        if (toLeft <= toUp && toLeft <= toUpLeft)
        {
            return left;
        }

        return toUp <= toUpLeft ? up : upLeft;
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < table.Length; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }

            table[n] = c;
        }

        return table;
    }
}
