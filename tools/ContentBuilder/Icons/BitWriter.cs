namespace ContentBuilder.Icons;

/// <summary>Packs bit fields least significant bit first, as deflate streams store them.</summary>
internal sealed class BitWriter
{
    private readonly List<byte> bytes;
    private uint pending;
    private int pendingBits;

    public BitWriter(int capacity) => bytes = new List<byte>(capacity);

    /// <summary>The low <paramref name="count"/> bits of <paramref name="value"/> (0 to 24 bits), lowest first.</summary>
    public void Bits(uint value, int count)
    {
        pending |= (value & ((1u << count) - 1)) << pendingBits;
        pendingBits += count;
        while (pendingBits >= 8)
        {
            bytes.Add((byte)pending);
            pending >>= 8;
            pendingBits -= 8;
        }
    }

    /// <summary>A Huffman code of <paramref name="length"/> bits, which deflate stores highest bit first.</summary>
    public void Code(uint code, int length)
    {
        uint reversed = 0;
        for (int i = 0; i < length; i++)
        {
            reversed = (reversed << 1) | ((code >> i) & 1);
        }

        Bits(reversed, length);
    }

    /// <summary>Pads the last byte with zero bits.</summary>
    public void Flush()
    {
        if (pendingBits > 0)
        {
            Bits(0, 8 - pendingBits);
        }
    }

    public void Byte(byte value)
    {
        Flush();
        bytes.Add(value);
    }

    public byte[] ToArray()
    {
        Flush();
        return [.. bytes];
    }
}
