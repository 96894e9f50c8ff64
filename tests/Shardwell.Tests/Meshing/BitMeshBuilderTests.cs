/*
 * Tests the pooled bit mesh builder against the safe builder and checks how its pool hands out
 * meshes. The local Build helper makes a new builder for each mesh but takes the pool from the
 * test, so whatever is reused between builds comes from the pool. The tests cover equal output,
 * reuse for equal and changed sizes, and the failure when 16-bit indices cannot reach every
 * vertex.
 */
using Shatterdoll.Engine;

namespace Shardwell.Tests.Meshing;

public sealed class BitMeshBuilderTests
{
    /// <summary>
    /// For the many-colour grid, 8000 cells at density 0.8 leave about 6400 solid ones, and drawing
    /// those from 10000 shades gives roughly 4700 different colours, which is above 4096.
    /// </summary>
    public static TheoryData<string, VoxelData> Grids_ => new()
    {
        { "random sparse", Grids.Random(21, 7, 8, 9, 0.3, 2) },
        { "random dense", Grids.Random(22, 12, 6, 10, 0.8, 5) },
        { "checkerboard", Grids.Checkerboard(6) },
        { "70 wide", Grids.Random(23, 70, 4, 3, 0.6, 3) },
        // Rows of two words along every axis, cut into many slabs and slices.
        { "over 64 a side", Grids.Random(25, 70, 67, 66, 0.05, 4) },
        // Colours within the merge tolerance: numbers alone cannot decide.
        { "near colours", Grids.NearColours(26, 20, 18, 17) },
        // More colours than the shared palette holds: numbered on one thread.
        { "over 4096 colours", Grids.Random(27, 20, 20, 20, 0.8, 10000) },
        { "lone voxel", Grids.Solid(1, 1, 1, Grids.Red) },
        { "empty", Grids.Empty(4, 4, 4) },
    };

    [Theory]
    [MemberData(nameof(Grids_))]
    public void GivesTheSafeBuildersMeshWithItsNormalsAndBoundsWrittenPerQuad(string name, VoxelData grid)
    {
        var expected = Meshes.Build(grid, BuilderKind.Safe)!;
        using var pool = new BitMeshPool();
        var mesh = Build(pool, grid, use32BitInt: true)!;

        // The arrays must match in order as well as content, so this also pins the order in which
        // quads are written.
        Assert.True(expected.Vertices.AsSpan().SequenceEqual(mesh.Vertices), name);
        Assert.Equal(expected.Triangles, mesh.Triangles);
        Assert.Equal(expected.Colors, mesh.Colors);
        Assert.Equal(expected.Uv, mesh.Uv);
        // The safe builder recalculates both from the vertices; these were written, not recalculated.
        Assert.True(expected.Normals.AsSpan().SequenceEqual(mesh.Normals), name);
        Assert.Equal(expected.Bounds, mesh.Bounds);
        Assert.Equal(IndexFormat.UInt32, mesh.IndexFormat);
    }

    [Fact]
    public void RebuildsOfOneSizeReuseTwoMeshesInTurnAndAnotherSizeGetsANewOne()
    {
        var grid = Grids.Random(24, 9, 9, 9, 0.5, 3);
        using var pool = new BitMeshPool();
        var first = Build(pool, grid, true)!;
        var second = Build(pool, grid, true)!;
        var third = Build(pool, grid, true)!;

        // Two meshes take turns: builds 1 and 3 share one, builds 2 and 4 the other. A mesh thus
        // survives the next build of its size but is written again by the one after that.
        Assert.NotSame(first, second);
        Assert.Same(first, third);
        // Keeps the array itself, not a copy, so that the check below can tell reuse from a new
        // array of equal content.
        var arrays = second.Vertices;
        var fourth = Build(pool, grid, true)!;
        Assert.Same(second, fourth);
        Assert.Same(arrays, fourth.Vertices);

        // A hit changes the size: the mesh drawn before keeps its arrays untouched.
        var before = second.Vertices.ToArray();
        Grids.With(grid, 4, 4, 4, null);
        Grids.With(grid, 0, 0, 0, null);
        var other = Build(pool, grid, true)!;
        Assert.NotSame(second, other);
        Assert.NotSame(first, other);
        // The comparison needs the copy taken earlier, since the same array would match itself
        // whatever had been written to it.
        Assert.Equal(before, second.Vertices);
    }

    [Fact]
    public void SixteenBitMeshesOver65535VerticesFailWithTheBuildError()
    {
        using var log = Log.Record();
        using var pool = new BitMeshPool();
        // Half of the 32 x 32 x 32 cells are solid and none touch by a face, so 16384 cells with 6
        // quads of 4 vertices give 393216 vertices.
        Assert.Null(Build(pool, Grids.Checkerboard(32), use32BitInt: false));
        var error = Assert.Single(log.Errors);
        Assert.StartsWith("ERROR BUILDING MESH! \n", error, StringComparison.Ordinal);
        Assert.Contains("32-bit", error, StringComparison.Ordinal);
        // Uses the pool of the failed build on purpose: a failure must leave it able to serve the
        // next one.
        Assert.Equal(16 * 32 * 32 * 6 * 4, Build(pool, Grids.Checkerboard(32), use32BitInt: true)!.VertexCount);
    }

    /// <summary>
    /// The builder is disposed on return while the pool lives on, so the mesh has to stay valid
    /// without its builder.
    /// </summary>
    private static Mesh? Build(BitMeshPool pool, VoxelData grid, bool use32BitInt)
    {
        using var builder = new BitMeshBuilder(pool);
        builder.StartMeshDrawing(grid);
        return builder.GetVoxelObject(use32BitInt);
    }
}
