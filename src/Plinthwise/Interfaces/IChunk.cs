namespace Plinthwise;

/// <summary>One framed chunk of a .vox file: its type, its own content bytes and its child chunks.</summary>
public interface IChunk
{
    /// <summary>What the chunk's four-character id names.</summary>
    ChunkType Type { get; }

    /// <summary>The chunk's own content bytes (C bytes, as framed in the file).</summary>
    ReadOnlyMemory<byte> Content { get; }

    /// <summary>Child chunks, in file order; empty for a chunk without children.</summary>
    IReadOnlyList<IChunk> Children { get; }

    /// <summary>Bytes the chunk spans in the file: 12 header bytes + content + every child's total.</summary>
    int TotalBytes { get; }

    /// <summary>The first child that is a <typeparamref name="T"/>, or null when none is.</summary>
    T? GetChild<T>()
        where T : class, IChunk;

    /// <summary>All children that are a <typeparamref name="T"/>, in file order.</summary>
    IReadOnlyList<T> GetChildren<T>()
        where T : class, IChunk;

    /// <summary>All children whose <see cref="Type"/> equals <paramref name="chunkType"/>, in file order.</summary>
    IReadOnlyList<IChunk> GetChildren(ChunkType chunkType);
}
