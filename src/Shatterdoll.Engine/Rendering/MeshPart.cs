namespace Shatterdoll.Engine;

/// <summary>
/// A piece of a mesh small enough for 16-bit indices: which source vertices it holds and its
/// triangles over them.
/// </summary>
public sealed class MeshPart
{
    internal MeshPart(int[]? sourceVertices, int vertexCount, ushort[] indices, int firstVertex = 0)
    {
        SourceVertices = sourceVertices;
        VertexCount = vertexCount;
        Indices = indices;
        FirstVertex = firstVertex;
    }

    /// <summary>
    /// For each vertex of the part, the index of the source mesh's vertex it copies; null when the
    /// part is a run of the source's vertices in their own order, from <see cref="FirstVertex"/>
    /// (the whole mesh when that is 0 and the counts agree).
    /// </summary>
    public int[]? SourceVertices { get; }

    /// <summary>The source vertex of the part's first vertex when the part is a run (<see cref="SourceVertices"/> null).</summary>
    public int FirstVertex { get; }

    public int VertexCount { get; }

    /// <summary>Triangle indices into the part's own vertices, three per triangle, in the source's order.</summary>
    public ushort[] Indices { get; }

    /// <summary>The source vertex behind a part vertex.</summary>
    public int SourceIndex(int partVertex) => SourceVertices is null ? FirstVertex + partVertex : SourceVertices[partVertex];
}
