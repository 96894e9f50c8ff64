namespace Shatterdoll.Engine;

/// <summary>
/// Cuts a mesh into parts of at most 65,535 vertices each, so meshes of any size draw through
/// 16-bit index buffers. Triangles keep their order; a vertex used by triangles of two parts is
/// copied into both.
/// </summary>
public static class MeshSplitter
{
    /// <summary>Most vertices a part may hold (16-bit indices 0 to 65,534).</summary>
    public const int MaxVertices = ushort.MaxValue;

    public static List<MeshPart> Split(Mesh mesh, int maxVertices = MaxVertices)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        return Split(mesh.VertexCount, mesh.Triangles, maxVertices);
    }

    /// <summary>Splits triangles over vertexCount vertices into parts of at most maxVertices vertices (3 to 65,535).</summary>
    public static List<MeshPart> Split(int vertexCount, ReadOnlySpan<int> triangles, int maxVertices = MaxVertices)
    {
        if (maxVertices < 3 || maxVertices > MaxVertices)
        {
            throw new ArgumentOutOfRangeException(nameof(maxVertices), maxVertices, $"A part holds 3 to {MaxVertices} vertices.");
        }

        ArgumentOutOfRangeException.ThrowIfNegative(vertexCount);
        if (triangles.Length % 3 != 0)
        {
            throw new ArgumentException($"Triangle index count {triangles.Length} is not a multiple of 3.", nameof(triangles));
        }

        var parts = new List<MeshPart>();
        if (triangles.Length == 0)
        {
            return parts;
        }

        if (vertexCount <= maxVertices)
        {
            var indices = new ushort[triangles.Length];
            for (var i = 0; i < triangles.Length; i++)
            {
                indices[i] = checked((ushort)CheckIndex(triangles[i], vertexCount));
            }

            parts.Add(new MeshPart(null, vertexCount, indices));
            return parts;
        }

        // owner[v] is the number of the part that last took vertex v, local[v] its place there:
        // no clearing between parts.
        var owner = new int[vertexCount];
        var local = new int[vertexCount];
        var part = 1;
        var vertices = new List<int>(maxVertices);
        var partIndices = new List<ushort>(Math.Min(triangles.Length, maxVertices * 2));
        for (var t = 0; t < triangles.Length; t += 3)
        {
            int a = CheckIndex(triangles[t], vertexCount), b = CheckIndex(triangles[t + 1], vertexCount), c = CheckIndex(triangles[t + 2], vertexCount);
            var needed = (owner[a] != part ? 1 : 0) + (owner[b] != part && b != a ? 1 : 0) + (owner[c] != part && c != a && c != b ? 1 : 0);
            if (vertices.Count + needed > maxVertices)
            {
                parts.Add(new MeshPart([.. vertices], vertices.Count, [.. partIndices]));
                vertices.Clear();
                partIndices.Clear();
                part++;
            }

            partIndices.Add(Take(a));
            partIndices.Add(Take(b));
            partIndices.Add(Take(c));
        }

        parts.Add(new MeshPart([.. vertices], vertices.Count, [.. partIndices]));
        return parts;

        ushort Take(int v)
        {
            if (owner[v] != part)
            {
                owner[v] = part;
                local[v] = vertices.Count;
                vertices.Add(v);
            }

            return (ushort)local[v];
        }
    }

    private static int CheckIndex(int index, int vertexCount) =>
        (uint)index < (uint)vertexCount
            ? index
            : throw new ArgumentOutOfRangeException(nameof(index), index, $"Triangle index {index} is outside the mesh's {vertexCount} vertices.");
}
