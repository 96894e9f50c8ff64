/*
 * Compresses a byte span into a zlib stream that standard decoders can read. Compress walks the
 * data once: at each position LongestMatch looks for an earlier copy, which goes out through
 * Length and Distance, or else the byte goes out through Literal. Insert then records the
 * positions passed over in two tables that live for one call, so searches see only earlier data.
 * An Adler-32 checksum of the uncompressed bytes ends the stream.
 */
namespace ContentBuilder.Icons;

/// <summary>
/// A zlib stream of one deflate block with the fixed Huffman codes and greedy LZ77 matching.
/// Written here rather than taken from the runtime so the bytes of committed images never change
/// with the runtime's compressor.
/// </summary>
internal static class Zlib
{
    private const int WindowSize = 32768;
    private const int MinMatch = 3;
    private const int MaxMatch = 258;
    private const int HashBits = 15;

    // Long chains buy little on icons, which are mostly runs of transparent pixels.
    private const int MaxChain = 48;

    /// <summary>
    /// Entry n of the base tables is the smallest length or distance for code n; the matching extra
    /// table says how many further bits hold the remainder.
    /// </summary>
    private static readonly int[] LengthBase = [3, 4, 5, 6, 7, 8, 9, 10, 11, 13, 15, 17, 19, 23, 27, 31, 35, 43, 51, 59, 67, 83, 99, 115, 131, 163, 195, 227, 258];
    private static readonly int[] LengthExtra = [0, 0, 0, 0, 0, 0, 0, 0, 1, 1, 1, 1, 2, 2, 2, 2, 3, 3, 3, 3, 4, 4, 4, 4, 5, 5, 5, 5, 0];
    private static readonly int[] DistanceBase = [1, 2, 3, 4, 5, 7, 9, 13, 17, 25, 33, 49, 65, 97, 129, 193, 257, 385, 513, 769, 1025, 1537, 2049, 3073, 4097, 6145, 8193, 12289, 16385, 24577];
    private static readonly int[] DistanceExtra = [0, 0, 0, 0, 1, 1, 2, 2, 3, 3, 4, 4, 5, 5, 6, 6, 7, 7, 8, 8, 9, 9, 10, 10, 11, 11, 12, 12, 13, 13];

    public static byte[] Compress(ReadOnlySpan<byte> data)
    {
        var output = new BitWriter((data.Length / 4) + 64);

        // CMF: deflate with a 32 KiB window; FLG: no dictionary, check bits making the pair a multiple of 31.
        output.Byte(0x78);
        output.Byte(0x01);

        output.Bits(1, 1); // last block
        output.Bits(1, 2); // fixed Huffman codes
        // head gives the newest position for a hash, or -1 for none; previous, indexed by position
        // modulo the window, links each position to the next older one with the same hash.
        var head = new int[1 << HashBits];
        Array.Fill(head, -1);
        var previous = new int[WindowSize];
        int i = 0;
        while (i < data.Length)
        {
            (int length, int distance) = LongestMatch(data, i, head, previous);
            if (length >= MinMatch)
            {
                Length(output, length);
                Distance(output, distance);
                // Positions inside the match are recorded too, so later matches can start there.
                // This must follow the search, or position i would find itself at distance 0.
                for (int k = 0; k < length; k++)
                {
                    Insert(data, i + k, head, previous);
                }

                i += length;
            }
            else
            {
                Literal(output, data[i]);
                Insert(data, i, head, previous);
                i++;
            }
        }

        // The end symbol is needed even for empty input, where it is the block's only symbol.
        Literal(output, 256); // end of block
        output.Flush();
        // The checksum goes highest byte first, unlike the bit fields before it, and starts on a
        // byte boundary.
        uint adler = Adler32(data);
        output.Byte((byte)(adler >> 24));
        output.Byte((byte)(adler >> 16));
        output.Byte((byte)(adler >> 8));
        output.Byte((byte)adler);
        return output.ToArray();
    }

    /// <summary>
    /// Low half: 1 plus the sum of the bytes; high half: the sum of the running low halves. A
    /// single byte 1 gives 0x00020002.
    /// </summary>
    public static uint Adler32(ReadOnlySpan<byte> data)
    {
        const uint modulus = 65521;
        uint a = 1;
        uint b = 0;
        foreach (byte value in data)
        {
            a = (a + value) % modulus;
            b = (b + a) % modulus;
        }

        return (b << 16) | a;
    }

    /// <summary>
    /// Reads three bytes, so callers first check that i + MinMatch fits. Collisions cost only time,
    /// because LongestMatch compares the actual bytes.
    /// </summary>
    private static int Hash(ReadOnlySpan<byte> data, int i) =>
        (int)((((uint)data[i] << 16) ^ ((uint)data[i + 1] << 8) ^ data[i + 2]) * 2654435761u >> (32 - HashBits));

    private static void Insert(ReadOnlySpan<byte> data, int i, int[] head, int[] previous)
    {
        if (i + MinMatch > data.Length)
        {
            return;
        }

        int h = Hash(data, i);
        previous[i % WindowSize] = head[h];
        head[h] = i;
    }

    /// <summary>
    /// Walks the chain from newest to oldest. Only a strictly longer match replaces the best, so
    /// equal lengths keep the shorter distance, which never needs more extra bits.
    /// </summary>
    private static (int Length, int Distance) LongestMatch(ReadOnlySpan<byte> data, int i, int[] head, int[] previous)
    {
        if (i + MinMatch > data.Length)
        {
            return (0, 0);
        }

        int bestLength = 0;
        int bestDistance = 0;
        int limit = Math.Min(MaxMatch, data.Length - i);
        int candidate = head[Hash(data, i)];
        for (int chain = 0; candidate >= 0 && i - candidate <= WindowSize && chain < MaxChain; chain++)
        {
            int length = 0;
            // The copy may run past i into the bytes being matched, as deflate allows: a long run
            // of one value becomes distance 1 with length up to 258.
            while (length < limit && data[candidate + length] == data[i + length])
            {
                length++;
            }

            if (length > bestLength)
            {
                bestLength = length;
                bestDistance = i - candidate;
                if (length == limit)
                {
                    break;
                }
            }

            int next = previous[candidate % WindowSize];

            // The slot may already hold a newer position from a later pass round the window.
            if (next >= candidate)
            {
                break;
            }

            candidate = next;
        }

        return (bestLength, bestDistance);
    }

    /// <summary>
    /// Takes the whole literal and length alphabet, not just bytes: 256 ends the block and 257
    /// upwards are length codes. The ranges have different code widths, so 143 takes 8 bits and 144
    /// takes 9.
    /// </summary>
    private static void Literal(BitWriter output, int symbol)
    {
        switch (symbol)
        {
            case <= 143:
                output.Code((uint)(0x30 + symbol), 8);
                break;
            case <= 255:
                output.Code((uint)(0x190 + symbol - 144), 9);
                break;
            case <= 279:
                output.Code((uint)(symbol - 256), 7);
                break;
            default:
                output.Code((uint)(0xC0 + symbol - 280), 8);
                break;
        }
    }

    /// <summary>
    /// Searches from the top for the largest base that fits. Length 20 finds base 19 at index 12,
    /// so symbol 269 goes out with remainder 1 in 2 bits; 258 gets its own last code with no extra
    /// bits.
    /// </summary>
    private static void Length(BitWriter output, int length)
    {
        int code = LengthBase.Length - 1;
        while (LengthBase[code] > length)
        {
            code--;
        }

        Literal(output, 257 + code);
        output.Bits((uint)(length - LengthBase[code]), LengthExtra[code]);
    }

    /// <summary>
    /// Distance 30 finds base 25 at index 9: code 9 in 5 bits, then remainder 5 in 3 bits. The code
    /// goes highest bit first, the remainder lowest first.
    /// </summary>
    private static void Distance(BitWriter output, int distance)
    {
        int code = DistanceBase.Length - 1;
        while (DistanceBase[code] > distance)
        {
            code--;
        }

        output.Code((uint)code, 5);
        output.Bits((uint)(distance - DistanceBase[code]), DistanceExtra[code]);
    }
}
