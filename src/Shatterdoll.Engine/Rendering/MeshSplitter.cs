namespace Shatterdoll.Engine;

/// <summary>
/// Cuts a mesh into parts of at most 65,535 vertices each, so meshes of any size draw through
/// 16-bit index buffers. Triangles keep their order; a vertex used by triangles of two parts is
/// copied into both. A mesh whose triangles walk its vertices in order (as the voxel meshes do:
/// each quad has its own four vertices, quad after quad) is cut into runs of its vertices, which
/// the renderer copies as they are.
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

        if (TrySplitIntoRuns(vertexCount, triangles, maxVertices, parts))
        {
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

    // Consecutive triangles whose vertices all lie in one run shorter than the limit share a part.
    // Gives up (false, nothing added) when that would cut many more parts or copy many more
    // vertices than the general split.
    private static bool TrySplitIntoRuns(int vertexCount, ReadOnlySpan<int> triangles, int maxVertices, List<MeshPart> parts)
    {
        var fewest = (vertexCount / maxVertices) + 1;
        var runs = new List<(int Start, int End, int Low, int High)>(fewest + 1);
        long copied = 0;
        int start = 0, low = int.MaxValue, high = -1;
        for (var t = 0; t < triangles.Length; t += 3)
        {
            int a = CheckIndex(triangles[t], vertexCount), b = CheckIndex(triangles[t + 1], vertexCount), c = CheckIndex(triangles[t + 2], vertexCount);
            int lo = Math.Min(a, Math.Min(b, c)), hi = Math.Max(a, Math.Max(b, c));
            int nextLow = Math.Min(low, lo), nextHigh = Math.Max(high, hi);
            if (nextHigh - nextLow >= maxVertices)
            {
                if (hi - lo >= maxVertices || runs.Count == 2 * fewest)
                {
                    return false;
                }

                runs.Add((start, t, low, high));
                copied += high - low + 1;
                (start, nextLow, nextHigh) = (t, lo, hi);
            }

            (low, high) = (nextLow, nextHigh);
        }

        runs.Add((start, triangles.Length, low, high));
        copied += high - low + 1;
        // Neighbouring runs overlap by the vertices of the triangles at their cut: worth it only while that is little.
        if (copied > vertexCount + (vertexCount / 64))
        {
            return false;
        }

        foreach (var (first, end, from, to) in runs)
        {
            var indices = new ushort[end - first];
            for (var i = 0; i < indices.Length; i++)
            {
                indices[i] = (ushort)(triangles[first + i] - from);
            }

            parts.Add(new MeshPart(null, to - from + 1, indices, from));
        }

        return true;
    }

    private static int CheckIndex(int index, int vertexCount) =>
        (uint)index < (uint)vertexCount
            ? index
            : throw new ArgumentOutOfRangeException(nameof(index), index, $"Triangle index {index} is outside the mesh's {vertexCount} vertices.");
}
