using Shatterdoll.Engine.Jobs;
using static Shardwell.VoxelObject;

namespace Shardwell.Tests.Objects;

public sealed class MeshRebuilderTests
{
    private static readonly VoxelData Grid = Grids.Solid(2, 2, 2, Grids.Red);
    private static readonly Vector4Int Buffers = new(96, 48, 96, 96);

    [Theory]
    [InlineData(GenerationType.Normal, typeof(MeshBuilder))]
    [InlineData(GenerationType.Fast, typeof(MeshBuilderParallel))]
    [InlineData(GenerationType.Safe, typeof(MeshBuilderSafe))]
    [InlineData((GenerationType)99, typeof(MeshBuilderSafe))]
    public void EachGenerationTypeBuildsWithItsBuilder(GenerationType kind, Type expected)
    {
        var rebuilder = new MeshRebuilder();
        var builder = rebuilder.Start(kind, Grid, Buffers, Allocator.Persistent, scheduleParallel: false);

        Assert.IsType(expected, builder);
        Assert.Same(builder, rebuilder.InUse);
        Assert.Equal(36, builder.GetVoxelObject(use32BitInt: false)!.IndexCount);
        rebuilder.Finish(builder);
        Assert.Null(rebuilder.InUse);
    }

    [Fact]
    public void ANewBuildSupersedesTheOneInUse()
    {
        var rebuilder = new MeshRebuilder();
        var first = rebuilder.Start(GenerationType.Safe, Grid, Buffers, Allocator.Persistent, scheduleParallel: false);
        var second = rebuilder.Start(GenerationType.Normal, Grid, Buffers, Allocator.Persistent, scheduleParallel: true);

        Assert.True(first.IsDisposed);
        Assert.Throws<ObjectDisposedException>(() => first.GetVoxelObject(use32BitInt: false));

        // The older build ending forgets nothing of the newer one.
        rebuilder.Finish(first);
        Assert.Same(second, rebuilder.InUse);

        rebuilder.Dispose();
        Assert.True(second.IsDisposed);
        Assert.Same(second, rebuilder.InUse);
    }
}
