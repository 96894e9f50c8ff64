using System.Buffers.Binary;

namespace Plinthwise;

/// <summary>Builds chunk records, with their whole subtree, from the bytes of a chunk.</summary>
internal static class ChunkFactory
{
    /// <summary>
    /// Most chunks one file may hold: a scene of thousands of models needs a few thousand, and
    /// each chunk costs hundreds of bytes of records, so a file of tiny empty chunks cannot turn
    /// its 16 MiB into gigabytes.
    /// </summary>
    public const int MaxChunks = 100_000;

    /// <summary>Parses the chunk at the start of <paramref name="data"/> into the record its id names.</summary>
    public static IChunk Parse(byte[] data)
    {
        if (data is null)
        {
            throw new ArgumentNullException(nameof(data), "data is null!");
        }

        return Parse(data, 0, data.Length);
    }

    /// <summary>
    /// Parses the chunk at <paramref name="start"/>; it and its children must fit in
    /// <paramref name="length"/> bytes. Children are parsed with an explicit stack rather than by
    /// recursion, so a crafted file nesting chunks thousands deep cannot overflow the call stack.
    /// </summary>
    internal static Chunk Parse(byte[] data, int start, int length)
    {
        if (length <= 0)
        {
            throw new ArgumentException("data is empty!", nameof(data));
        }

        var open = new Stack<PendingChunk>();
        open.Push(PendingChunk.Read(data, start, start + length));
        int count = 1;
        while (true)
        {
            PendingChunk top = open.Peek();
            if (top.Cursor < top.ChildrenEnd)
            {
                if (++count > MaxChunks)
                {
                    throw new InvalidDataException($"The file holds more than {MaxChunks} chunks; the reader refuses files this large.");
                }

                open.Push(PendingChunk.Read(data, top.Cursor, top.ChildrenEnd));
                continue;
            }

            open.Pop();
            Chunk chunk = top.Build();
            if (open.Count == 0)
            {
                return chunk;
            }

            PendingChunk parent = open.Peek();
            parent.Children.Add(chunk);
            parent.Cursor += chunk.TotalBytes;
        }
    }

    internal static Chunk Create(ChunkType type, byte[] content, IChunk[] children, int totalBytes) => type switch
    {
        ChunkType.Pack => new PackChunk(type, content, children, totalBytes),
        ChunkType.Size => new SizeChunk(type, content, children, totalBytes),
        ChunkType.Voxel => new VoxelChunk(type, content, children, totalBytes),
        ChunkType.Palette => new PaletteChunk(type, content, children, totalBytes),
        ChunkType.TransformNode => new TransformNodeChunk(type, content, children, totalBytes),
        ChunkType.GroupNode => new GroupNodeChunk(type, content, children, totalBytes),
        ChunkType.ShapeNode => new ShapeNodeChunk(type, content, children, totalBytes),
        _ => new Chunk(type, content, children, totalBytes),
    };

    /// <summary>A chunk whose header and content are read and whose children are still being parsed.</summary>
    private sealed class PendingChunk
    {
        private PendingChunk(ChunkType type, byte[] content, int childrenStart, int childrenEnd)
        {
            Type = type;
            Content = content;
            ChildrenStart = childrenStart;
            ChildrenEnd = childrenEnd;
            Cursor = childrenStart;
        }

        public ChunkType Type { get; }

        public byte[] Content { get; }

        public int ChildrenStart { get; }

        public int ChildrenEnd { get; }

        public int Cursor { get; set; }

        public List<IChunk> Children { get; } = [];

        /// <summary>Reads the header and content of the chunk at <paramref name="at"/>, which must end by <paramref name="limit"/>.</summary>
        public static PendingChunk Read(byte[] data, int at, int limit)
        {
            int available = limit - at;
            if (available < Chunk.HeaderBytes)
            {
                throw new ArgumentOutOfRangeException(
                    nameof(data),
                    $"A chunk header needs {Chunk.HeaderBytes} bytes at offset {at}, but only {available} remain. The file is truncated or one of its size fields is wrong.");
            }

            ChunkType type = Chunk.GetChunkId(data, at);
            int contentSize = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(at + 4, 4));
            int childrenSize = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(at + 8, 4));
            string id = ChunkTypeMapping.GetChunkName(type);
            int contentStart = at + Chunk.HeaderBytes;
            if (contentSize < 0 || contentSize > limit - contentStart)
            {
                throw new ArgumentOutOfRangeException(
                    nameof(data),
                    $"Chunk '{id}' at offset {at} declares {contentSize} content bytes, but only {limit - contentStart} remain. The file is truncated or the size field is wrong.");
            }

            int childrenStart = contentStart + contentSize;
            if (childrenSize < 0 || childrenSize > limit - childrenStart)
            {
                throw new ArgumentOutOfRangeException(
                    nameof(data),
                    $"Chunk '{id}' at offset {at} declares {childrenSize} bytes of children, but only {limit - childrenStart} remain. The file is truncated or the size field is wrong.");
            }

            byte[] content = data.AsSpan(contentStart, contentSize).ToArray();
            return new PendingChunk(type, content, childrenStart, childrenStart + childrenSize);
        }

        public Chunk Build()
        {
            // Children are confined to the declared range, so their totals never exceed it.
            int totalBytes = Chunk.HeaderBytes + Content.Length + (Cursor - ChildrenStart);
            return Create(Type, Content, [.. Children], totalBytes);
        }
    }
}
