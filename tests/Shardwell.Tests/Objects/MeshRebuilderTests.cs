/*
 * Checks how MeshRebuilder hands out builders and takes them back. Start makes a builder current
 * and disposes the one it supersedes, GetVoxelObject turns the current builder into a mesh, and
 * Finish returns it for reuse. The tests follow that order, and also break it by starting again
 * before Finish. Mesh contents are compared with meshes made separately through Meshes.Build, so a
 * reused builder that kept old data would show up as a difference.
 */
using Shatterdoll.Engine.Jobs;
using static Shardwell.VoxelObject;

namespace Shardwell.Tests.Objects;

public sealed class MeshRebuilderTests
{
    private static readonly VoxelData Grid = Grids.Solid(2, 2, 2, Grids.Red);
    /// <summary>
    /// For the eight cells of Grid this is 12, 6, 12 and 12 entries per cell: 8 * 12 = 96 and 8 * 6
    /// = 48.
    /// </summary>
    private static readonly Vector4Int Buffers = new(96, 48, 96, 96);

    [Fact]
    public void ANewBuildSupersedesTheOneInUse()
    {
        var rebuilder = new MeshRebuilder();
        var first = rebuilder.Start(GenerationType.Safe, Grid, Buffers, Allocator.Persistent, scheduleParallel: false);
        var second = rebuilder.Start(GenerationType.Normal, Grid, Buffers, Allocator.Persistent, scheduleParallel: true);

        Assert.True(first.IsDisposed);
        // A disposed builder has to throw here, so that a superseded build cannot deliver an
        // outdated mesh.
        Assert.Throws<ObjectDisposedException>(() => first.GetVoxelObject(use32BitInt: false));

        // The older build ending forgets nothing of the newer one.
        rebuilder.Finish(first);
        Assert.Same(second, rebuilder.InUse);

        rebuilder.Dispose();
        Assert.True(second.IsDisposed);
        // Dispose disposes the builder but does not clear InUse; in these tests the slot becomes
        // empty only when Finish is called with the current builder.
        Assert.Same(second, rebuilder.InUse);
    }

    [Fact]
    public void AFinishedBuilderServesTheNextBuildButOneASupersededBuildStillHoldsDoesNot()
    {
        var grid = Grids.Random(32, 9, 7, 8, 0.5, 3);
        var expected = Meshes.Build(grid, BuilderKind.Safe)!.Vertices;
        var rebuilder = new MeshRebuilder();
        var first = rebuilder.Start(GenerationType.Normal, grid, Buffers, Allocator.Persistent, scheduleParallel: false);
        Assert.Equal(expected, first.GetVoxelObject(use32BitInt: true)!.Vertices);
        rebuilder.Finish(first);

        var second = rebuilder.Start(GenerationType.Normal, grid, Buffers, Allocator.Persistent, scheduleParallel: false);
        // Start hands back the very instance that Finish returned, and it must be usable again,
        // not left disposed.
        Assert.Same(first, second);
        Assert.False(second.IsDisposed);

        // Superseded: its build still holds it until that build ends, so the next build gets another.
        var third = rebuilder.Start(GenerationType.Normal, grid, Buffers, Allocator.Persistent, scheduleParallel: false);
        Assert.NotSame(second, third);
        Assert.Throws<ObjectDisposedException>(() => second.GetVoxelObject(use32BitInt: true));
        rebuilder.Finish(second);
        Assert.Same(third, rebuilder.InUse);
        Assert.Equal(expected, third.GetVoxelObject(use32BitInt: true)!.Vertices);
        rebuilder.Finish(third);

        var fourth = rebuilder.Start(GenerationType.Normal, grid, Buffers, Allocator.Persistent, scheduleParallel: false);
        Assert.Equal(expected, fourth.GetVoxelObject(use32BitInt: true)!.Vertices);
        rebuilder.Finish(fourth);
        rebuilder.ReleaseBuffers();
    }

    /// <summary>
    /// The value 99 is no named GenerationType and must fall back to the Safe mesh. The builder
    /// class is the same for all four rows; the kind only changes which mesh comes out, down to the
    /// order of vertices and triangles.
    /// </summary>
    [Theory]
    [InlineData(GenerationType.Normal, BuilderKind.Normal)]
    [InlineData(GenerationType.Fast, BuilderKind.Fast)]
    [InlineData(GenerationType.Safe, BuilderKind.Safe)]
    [InlineData((GenerationType)99, BuilderKind.Safe)]
    public void EachGenerationTypeBuildsWithTheBitRowBuilderTheMeshOfItsOwnBuilder(GenerationType kind, BuilderKind own)
    {
        var grid = Grids.Random(31, 40, 33, 25, 0.4, 3);
        var rebuilder = new MeshRebuilder();
        var builder = rebuilder.Start(kind, grid, Meshes.ReserveFor(grid), Allocator.Persistent, scheduleParallel: false);

        Assert.IsType<BitMeshBuilder>(builder);
        Assert.Same(builder, rebuilder.InUse);
        var mesh = builder.GetVoxelObject(use32BitInt: true)!;
        var expected = Meshes.Build(grid, own)!;
        Assert.Equal(expected.Vertices, mesh.Vertices);
        Assert.Equal(expected.Triangles, mesh.Triangles);
        rebuilder.Finish(builder);
        Assert.Null(rebuilder.InUse);
        rebuilder.ReleaseBuffers();
    }
}
