using System.Numerics;
using Shatterdoll.Engine;

namespace Shatterdoll.Engine.Tests.Rendering;

public sealed class MeshSplitterTests
{
    [Fact]
    public void AMeshThatFitsStaysOnePartWithItsOwnVertices()
    {
        var parts = MeshSplitter.Split(Primitives.CubeMesh());
        var part = Assert.Single(parts);
        Assert.Null(part.SourceVertices);
        Assert.Equal(24, part.VertexCount);
        Assert.Equal(Primitives.CubeMesh().Triangles.Select(i => (ushort)i), part.Indices);
    }

    [Theory]
    [InlineData(70_000, MeshSplitter.MaxVertices)] // a voxel model past the 16-bit limit
    [InlineData(200_000, MeshSplitter.MaxVertices)]
    [InlineData(1_000, 7)] // a tiny limit that is not a multiple of a quad's four vertices
    public void LargeQuadMeshesSplitIntoPartsThatRebuildEveryTriangleInOrder(int quadVertices, int limit)
    {
        var mesh = QuadStrip(quadVertices / 4 * 4);
        var parts = MeshSplitter.Split(mesh, limit);

        Assert.True(parts.Count > 1);
        var rebuilt = new List<int>();
        foreach (var part in parts)
        {
            Assert.InRange(part.VertexCount, 3, limit);
            Assert.All(part.Indices, i => Assert.InRange(i, 0, part.VertexCount - 1));
            rebuilt.AddRange(part.Indices.Select(i => part.SourceIndex(i)));
        }

        Assert.Equal(mesh.Triangles, rebuilt);
        // Quads never share vertices, so only a quad cut at a part boundary copies any (at most three).
        Assert.True(parts.Sum(p => p.VertexCount) <= mesh.VertexCount + (3 * parts.Count));
        if (limit == MeshSplitter.MaxVertices)
        {
            // Quad after quad: each part is a run of the strip's own vertices, copied as they lie.
            Assert.All(parts, p => Assert.Null(p.SourceVertices));
        }
    }

    [Fact]
    public void TrianglesThatJumpAcrossTheMeshAreSplitByCopyingTheirVertices()
    {
        // Every other triangle at the far end: no run of vertices holds a part.
        const int vertices = 70_002;
        var triangles = new List<int>();
        for (var i = 0; i < 3_000; i += 3)
        {
            triangles.AddRange([i, i + 1, i + 2]);
            triangles.AddRange([vertices - 3 - i, vertices - 2 - i, vertices - 1 - i]);
        }

        var parts = MeshSplitter.Split(vertices, triangles.ToArray());
        var part = Assert.Single(parts);
        Assert.NotNull(part.SourceVertices);
        Assert.Equal(triangles, part.Indices.Select(i => part.SourceIndex(i)));
    }

    [Fact]
    public void VerticesSharedAcrossAPartBoundaryAreCopiedIntoBothParts()
    {
        // A fan: every triangle uses vertex 0, so each part needs its own copy of it.
        var triangles = new List<int>();
        for (var i = 1; i < 20; i++)
        {
            triangles.AddRange([0, i, i + 1]);
        }

        var parts = MeshSplitter.Split(21, triangles.ToArray(), maxVertices: 6);
        Assert.All(parts, p => Assert.Equal(0, p.SourceIndex(p.Indices[0])));
        Assert.Equal(triangles, parts.SelectMany(p => p.Indices.Select(i => p.SourceIndex(i))));
    }

    [Fact]
    public void BadInputIsRefusedWithItsReason()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshSplitter.Split(3, [0, 1, 2], maxVertices: 2));
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshSplitter.Split(70_000, [0, 1, 70_000]));
        Assert.Throws<ArgumentException>(() => MeshSplitter.Split(3, [0, 1]));
        Assert.Empty(MeshSplitter.Split(new Mesh()));
    }

    private static Mesh QuadStrip(int vertexCount)
    {
        var vertices = new Vector3[vertexCount];
        var triangles = new int[vertexCount / 4 * 6];
        for (var q = 0; q < vertexCount / 4; q++)
        {
            var v = q * 4;
            vertices[v] = new Vector3(q, 0f, 0f);
            vertices[v + 1] = new Vector3(q + 1, 0f, 0f);
            vertices[v + 2] = new Vector3(q + 1, 1f, 0f);
            vertices[v + 3] = new Vector3(q, 1f, 0f);
            triangles[(q * 6) + 0] = v;
            triangles[(q * 6) + 1] = v + 1;
            triangles[(q * 6) + 2] = v + 2;
            triangles[(q * 6) + 3] = v;
            triangles[(q * 6) + 4] = v + 2;
            triangles[(q * 6) + 5] = v + 3;
        }

        var mesh = new Mesh("strip") { IndexFormat = IndexFormat.UInt32, Vertices = vertices };
        mesh.SetTriangles(triangles);
        return mesh;
    }
}
