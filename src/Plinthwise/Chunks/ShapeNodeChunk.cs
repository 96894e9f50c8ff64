namespace Plinthwise;

/// <summary>An nSHP chunk. Each model's attribute dictionary is read and dropped.</summary>
internal sealed class ShapeNodeChunk : NodeChunk, IShapeNodeChunk
{
    private readonly int[] models;

    internal ShapeNodeChunk(ChunkType type, byte[] content, IChunk[] children, int totalBytes)
        : base(type, content, children, totalBytes)
    {
        // A model entry is at least its id and its dictionary's count.
        int count = Parser.ParseCount(8, "Shape model");
        models = new int[count];
        for (int i = 0; i < count; i++)
        {
            models[i] = Parser.ParseInt32();
            _ = Parser.ParseDictionary();
        }
    }

    public IReadOnlyList<int> Models => models;

    public int ModelCount => models.Length;
}
