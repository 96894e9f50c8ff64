namespace Shatterdoll.Engine;

/// <summary>
/// A piece of a mesh small enough for 16-bit indices: which source vertices it holds and its
/// triangles over them.
/// </summary>
public sealed class MeshPart
{
    internal MeshPart(int[]? sourceVertices, int vertexCount, ushort[] indices)
    {
        SourceVertices = sourceVertices;
        VertexCount = vertexCount;
        Indices = indices;
    }

    /// <summary>
    /// For each vertex of the part, the index of the source mesh's vertex it copies; null when the
    /// part is the whole mesh with its vertices in their own order.
    /// </summary>
    public int[]? SourceVertices { get; }

    public int VertexCount { get; }

    /// <summary>Triangle indices into the part's own vertices, three per triangle, in the source's order.</summary>
    public ushort[] Indices { get; }

    /// <summary>The source vertex behind a part vertex.</summary>
    public int SourceIndex(int partVertex) => SourceVertices is null ? partVertex : SourceVertices[partVertex];
}
