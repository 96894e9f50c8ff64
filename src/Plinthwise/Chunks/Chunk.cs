using System.Globalization;

namespace Plinthwise;

/// <summary>
/// A framed chunk kept as read. Chunks the reader does not interpret (MAIN, MATT, MATL, LAYR,
/// rOBJ, rCAM, NOTE, IMAP) are plain <see cref="Chunk"/> records; the others are subclasses that
/// also read their own fields from <see cref="Content"/>.
/// </summary>
internal class Chunk : IChunk
{
    /// <summary>Id, content size and children size: 12 bytes before every chunk's content.</summary>
    public const int HeaderBytes = 12;

    private readonly byte[] content;
    private readonly IChunk[] children;

    internal Chunk(ChunkType type, byte[] content, IChunk[] children, int totalBytes)
    {
        Type = type;
        this.content = content;
        this.children = children;
        TotalBytes = totalBytes;
    }

    public ChunkType Type { get; }

    public ReadOnlyMemory<byte> Content => content;

    public IReadOnlyList<IChunk> Children => children;

    public int TotalBytes { get; }

    /// <summary>The <see cref="ChunkType"/> of the 4-byte id at the start of <paramref name="chunkData"/>.</summary>
    public static ChunkType GetChunkId(byte[] chunkData)
    {
        ArgumentNullException.ThrowIfNull(chunkData);
        return GetChunkId(chunkData, 0);
    }

    internal static ChunkType GetChunkId(byte[] data, int at) =>
        ChunkTypeMapping.GetChunkId(new string(Helper.GetCharArray(data, at, 4)));

    public T? GetChild<T>()
        where T : class, IChunk
    {
        foreach (IChunk child in children)
        {
            if (child is T match)
            {
                return match;
            }
        }

        return null;
    }

    public IReadOnlyList<T> GetChildren<T>()
        where T : class, IChunk => [.. children.OfType<T>()];

    public IReadOnlyList<IChunk> GetChildren(ChunkType chunkType) => [.. children.Where(child => child.Type == chunkType)];

    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "Id: {0}, Content Length: {1}, Children Length: {2}", Type, content.Length, children.Length);

    /// <summary>A cursor over this chunk's content, for the subclasses' fields.</summary>
    private protected FormatParser OpenContent() => new(content);
}
