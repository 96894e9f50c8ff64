using System.Buffers.Binary;
using System.Text;

namespace Plinthwise.Writer;

/// <summary>
/// Builds the bytes of one chunk's content in the .vox encodings (little-endian integers, sized
/// strings, dictionaries), and frames chunks and whole files. Also handy for crafting test files.
/// </summary>
public sealed class VoxChunkWriter
{
    private readonly MemoryStream buffer = new();

    /// <summary>Bytes written so far.</summary>
    public int Length => (int)buffer.Length;

    public VoxChunkWriter Int32(int value)
    {
        Span<byte> bytes = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(bytes, value);
        buffer.Write(bytes);
        return this;
    }

    public VoxChunkWriter Byte(byte value)
    {
        buffer.WriteByte(value);
        return this;
    }

    public VoxChunkWriter Bytes(ReadOnlySpan<byte> bytes)
    {
        buffer.Write(bytes);
        return this;
    }

    /// <summary>A sized string, one byte per character; characters above code 255 are refused.</summary>
    public VoxChunkWriter String(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (value.Any(c => c > '\u00ff'))
        {
            throw new ArgumentException($"The text \"{value}\" holds characters above code 255, which a .vox file cannot store; use Latin-1 text.", nameof(value));
        }

        Int32(value.Length);
        buffer.Write(Encoding.Latin1.GetBytes(value));
        return this;
    }

    /// <summary>A dictionary: the pair count, then each key and value as sized strings, in the given order.</summary>
    public VoxChunkWriter Dictionary(IReadOnlyList<KeyValuePair<string, string>> pairs)
    {
        ArgumentNullException.ThrowIfNull(pairs);
        Int32(pairs.Count);
        foreach ((string key, string value) in pairs)
        {
            String(key);
            String(value);
        }

        return this;
    }

    /// <summary>A dictionary from alternating keys and values ("_name", "arm", "_hidden", "1").</summary>
    public VoxChunkWriter Dictionary(params string[] keysAndValues)
    {
        ArgumentNullException.ThrowIfNull(keysAndValues);
        if (keysAndValues.Length % 2 != 0)
        {
            throw new ArgumentException("Pass keys and values in pairs: an even number of strings.", nameof(keysAndValues));
        }

        var pairs = new KeyValuePair<string, string>[keysAndValues.Length / 2];
        for (int i = 0; i < pairs.Length; i++)
        {
            pairs[i] = new(keysAndValues[2 * i], keysAndValues[(2 * i) + 1]);
        }

        return Dictionary(pairs);
    }

    public byte[] ToArray() => buffer.ToArray();

    /// <summary>One framed chunk: the four-character id, the content and children sizes, the content, the children.</summary>
    public static byte[] Chunk(string id, ReadOnlySpan<byte> content, ReadOnlySpan<byte> children = default)
    {
        ArgumentNullException.ThrowIfNull(id);
        if (id.Length != 4 || id.Any(c => c > '\u00ff'))
        {
            throw new ArgumentException($"A chunk id is exactly four one-byte characters, not \"{id}\".", nameof(id));
        }

        var chunk = new byte[global::Plinthwise.Chunk.HeaderBytes + content.Length + children.Length];
        Encoding.Latin1.GetBytes(id, chunk.AsSpan(0, 4));
        BinaryPrimitives.WriteInt32LittleEndian(chunk.AsSpan(4, 4), content.Length);
        BinaryPrimitives.WriteInt32LittleEndian(chunk.AsSpan(8, 4), children.Length);
        content.CopyTo(chunk.AsSpan(global::Plinthwise.Chunk.HeaderBytes));
        children.CopyTo(chunk.AsSpan(global::Plinthwise.Chunk.HeaderBytes + content.Length));
        return chunk;
    }

    /// <summary>A whole file: the magic "VOX ", the version, and a MAIN chunk around <paramref name="mainChildren"/>.</summary>
    public static byte[] File(int version, ReadOnlySpan<byte> mainChildren, ReadOnlySpan<byte> mainContent = default)
    {
        byte[] main = Chunk("MAIN", mainContent, mainChildren);
        var file = new byte[8 + main.Length];
        "VOX "u8.CopyTo(file);
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(4, 4), version);
        main.CopyTo(file, 8);
        return file;
    }

    /// <summary>Joins byte arrays back to back, such as the chunks of one parent.</summary>
    public static byte[] Concat(IEnumerable<byte[]> parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        var joined = new MemoryStream();
        foreach (byte[] part in parts)
        {
            joined.Write(part);
        }

        return joined.ToArray();
    }
}
