/*
 * Tests what the three job-based builders share: equal output, growth of the quad buffer, the
 * 16-bit limit, and release of native memory. A builder is started once with StartMeshDrawing, can
 * be polled with IsCompleted, gives its mesh through GetVoxelObject and is then disposed. The
 * memory tests compare the live native allocation count before and after, and call Settle first so
 * that builders left by earlier tests are not counted. Results of parallel runs are compared
 * without regard to order, the others array by array.
 */
using System.Runtime.CompilerServices;
using Shatterdoll.Engine;
using Shatterdoll.Engine.Jobs;

namespace Shardwell.Tests.Meshing;

public class MeshBuilderTests
{
    /// <summary>
    /// Seed, base side, density and number of shades. The tests make the sides n, n + 1 and n + 2,
    /// so that swapped axes show up; density 1.0 fills every cell, since NextDouble stays below 1.
    /// </summary>
    public static TheoryData<int, int, double, int> RandomGrids => new()
    {
        { 11, 6, 0.2, 1 },
        { 12, 7, 0.5, 2 },
        { 13, 9, 0.8, 3 },
        { 14, 16, 0.5, 6 },
        { 15, 3, 1.0, 8 },
    };

    [Theory]
    [MemberData(nameof(RandomGrids))]
    public void All_three_builders_give_the_same_mesh_without_parallel_scheduling(int seed, int n, double density, int shades)
    {
        var grid = Grids.Random(seed, n, n + 1, n + 2, density, shades);
        var safe = Meshes.Build(grid, BuilderKind.Safe)!;
        foreach (var kind in new[] { BuilderKind.Normal, BuilderKind.Fast })
        {
            var mesh = Meshes.Build(grid, kind)!;
            Assert.Equal(safe.Vertices, mesh.Vertices);
            Assert.Equal(safe.Triangles, mesh.Triangles);
            Assert.Equal(safe.Colors, mesh.Colors);
            Assert.Equal(safe.Uv, mesh.Uv);
        }
    }

    [Theory]
    [MemberData(nameof(RandomGrids))]
    public void Parallel_scheduling_gives_the_same_quads_in_some_order(int seed, int n, double density, int shades)
    {
        var grid = Grids.Random(seed, n, n + 1, n + 2, density, shades);
        // Parallel jobs may finish their planes in any order, so both lists are sorted by the text
        // of the whole face before they are compared.
        var expected = Meshes.Faces(Meshes.Build(grid, BuilderKind.Safe)!).OrderBy(f => f.ToString(), StringComparer.Ordinal).ToArray();
        foreach (var kind in new[] { BuilderKind.Normal, BuilderKind.Fast })
        {
            // Thread timing differs between runs, so a single run could pass by luck.
            for (var run = 0; run < 3; run++)
            {
                Assert.Equal(expected, Meshes.Faces(Meshes.Build(grid, kind, parallel: true)!).OrderBy(f => f.ToString(), StringComparer.Ordinal).ToArray());
            }
        }
    }

    [Fact]
    public void The_quad_reserve_is_three_per_cell_and_grows_for_grids_that_need_more()
    {
        using (var builder = new MeshBuilder())
        {
            // The X value counts vertices: 12000 / 4 = 3000 quads, three for each of the 1000
            // cells.
            builder.StartMeshDrawing(Grids.Solid(10, 10, 10, Grids.Red), new Vector4Int(12000, 0, 0, 0), Allocator.TempJob, false);
            Assert.Equal(3000, builder.QuadCapacity);
            // A block of one colour merges into one quad per side, and the unused reserve is not
            // trimmed afterwards.
            Assert.Equal(6, Meshes.Faces(builder.GetVoxelObject(true)!).Count);
            Assert.Equal(3000, builder.QuadCapacity);
        }

        // A lone voxel reserves 3 quads and needs 6; a checkerboard needs more than 3 per cell.
        foreach (var grid in new[] { Grids.Solid(1, 1, 1, Grids.Red), Grids.Checkerboard(5) })
        {
            // No faces can merge in either grid, so the count of visible faces is also the count
            // of quads. The 5 x 5 x 5 checkerboard has 63 solid cells and needs 63 * 6 = 378
            // quads, just over its reserve of 3 * 125 = 375.
            var faces = Meshes.VisibleFaces(grid);
            foreach (var parallel in new[] { false, true })
            {
                using var normal = new MeshBuilder();
                normal.StartMeshDrawing(grid, Meshes.ReserveFor(grid), Allocator.TempJob, parallel);
                Assert.Equal(faces, Meshes.CoveredFaces(normal.GetVoxelObject(true)!));
                // The buffer grows to exactly the number of quads needed, not by doubling.
                Assert.Equal(faces.Count, normal.QuadCapacity);

                using var fast = new MeshBuilderParallel();
                fast.StartMeshDrawing(grid, Meshes.ReserveFor(grid), Allocator.TempJob, parallel);
                // Takes the path of a caller that polls instead of blocking; the mesh must be
                // complete once the poll says so.
                while (!fast.IsCompleted())
                {
                    Thread.Yield();
                }

                Assert.Equal(faces, Meshes.CoveredFaces(fast.GetVoxelObject(true)!));
            }
        }
    }

    [Fact]
    public void A_zero_reserve_still_builds_the_whole_mesh()
    {
        var grid = Grids.Random(5, 6, 6, 6, 0.5, 2);
        using var builder = new MeshBuilderParallel();
        // Zero is a valid reserve and leaves everything to growth, whereas a negative one is
        // refused.
        builder.StartMeshDrawing(grid, new Vector4Int(0, 0, 0, 0), Allocator.Persistent, true);
        Assert.Equal(Meshes.VisibleFaces(grid), Meshes.CoveredFaces(builder.GetVoxelObject(true)!));
    }

    [Fact]
    public void Sixteen_bit_meshes_over_65535_vertices_fail_with_the_build_error()
    {
        // 16384 solid cells without a shared face give 393216 vertices, six times the 65536 values
        // of a 16-bit index.
        var grid = Grids.Checkerboard(32);
        using var log = Log.Record();
        foreach (var kind in new[] { BuilderKind.Normal, BuilderKind.Fast, BuilderKind.Safe })
        {
            // Drops what the previous builder logged, so that Single counts the errors of this one
            // alone.
            log.Clear();
            Assert.Null(Meshes.Build(grid, kind, use32BitInt: false));
            var error = Assert.Single(log.Errors);
            Assert.StartsWith("ERROR BUILDING MESH! \n", error, StringComparison.Ordinal);
            Assert.Contains("32-bit", error, StringComparison.Ordinal);

            var mesh = Meshes.Build(grid, kind, use32BitInt: true)!;
            Assert.Equal(IndexFormat.UInt32, mesh.IndexFormat);
            Assert.Equal(16 * 32 * 32 * 6 * 4, mesh.VertexCount);
        }

        // The 16-bit format itself works as long as the mesh is small enough.
        Assert.Equal(IndexFormat.UInt16, Meshes.Build(Grids.Solid(2, 2, 2, Grids.Red), BuilderKind.Safe, use32BitInt: false)!.IndexFormat);
    }

    [Fact]
    public void Dispose_twice_or_after_taking_the_mesh_frees_each_buffer_once()
    {
        // Taken after a full collection, since a leftover builder finalised during the test would
        // lower the count and could hide a leak.
        var before = Settle();
        var grid = Grids.Random(3, 8, 8, 8, 0.6, 3);

        var normal = new MeshBuilder();
        normal.StartMeshDrawing(grid, Meshes.ReserveFor(grid), Allocator.Persistent, true);
        Assert.NotNull(normal.GetVoxelObject(true));
        normal.Dispose();
        normal.Dispose();
        Assert.True(normal.IsCompleted());

        var fast = new MeshBuilderParallel();
        fast.StartMeshDrawing(grid, Meshes.ReserveFor(grid), Allocator.Persistent, true);
        fast.Dispose(); // straight after scheduling: waits for the job, then frees
        fast.Dispose();

        var safe = new MeshBuilderSafe();
        safe.StartMeshDrawing(grid, Allocator.Persistent);
        Assert.NotNull(safe.GetVoxelObject(false));
        safe.Dispose();
        safe.Dispose();
        // A second Dispose is silent, but asking a disposed builder for its mesh throws.
        Assert.Throws<ObjectDisposedException>(() => safe.GetVoxelObject(false));

        Assert.Equal(before, NativeMemoryTracker.LiveAllocations);
    }

    [Fact]
    public void Builds_and_failed_builds_return_native_allocations_to_zero()
    {
        var before = Settle();
        // The recorder is open because the 16-bit checkerboard builds are meant to log errors.
        using (Log.Record())
        {
            foreach (var kind in new[] { BuilderKind.Normal, BuilderKind.Fast, BuilderKind.Safe })
            {
                // These three calls cover a build that succeeds, one that fails after its buffers
                // were allocated, and one over a grid without cells.
                Meshes.Build(Grids.Random(9, 12, 12, 12, 0.5, 4), kind, parallel: true);
                Meshes.Build(Grids.Checkerboard(32), kind, use32BitInt: false);
                Meshes.Build(Grids.Empty(0, 0, 0), kind);
            }
        }

        Assert.Equal(before, NativeMemoryTracker.LiveAllocations);
    }

    [Fact]
    public void An_abandoned_builder_frees_its_buffers_when_finalised()
    {
        var before = Settle();
        // The builders are created in a separate method so that no reference to them is left when
        // Settle collects.
        Abandon(Grids.Random(4, 8, 8, 8, 0.5, 2));
        Assert.Equal(before, Settle());
    }

    [Fact]
    public void Misuse_is_refused_with_a_message()
    {
        var grid = Grids.Solid(2, 2, 2, Grids.Red);
        using var builder = new MeshBuilder();
        // The order matters: a mesh is asked for before any start, then two starts with bad
        // arguments are refused. Those must leave the builder unstarted, because the valid start
        // after them has to succeed, and only the repeated one fails again.
        Assert.Throws<InvalidOperationException>(() => builder.GetVoxelObject(true));
        Assert.Throws<ArgumentException>(() => builder.StartMeshDrawing(new VoxelData(new Vector3Int(2, 2, 2), new Voxel[3]), new Vector4Int(96, 0, 0, 0), Allocator.TempJob, false));
        Assert.Throws<ArgumentOutOfRangeException>(() => builder.StartMeshDrawing(grid, new Vector4Int(-4, 0, 0, 0), Allocator.TempJob, false));
        builder.StartMeshDrawing(grid, new Vector4Int(96, 0, 0, 0), Allocator.TempJob, false);
        Assert.Throws<InvalidOperationException>(() => builder.StartMeshDrawing(grid, new Vector4Int(96, 0, 0, 0), Allocator.TempJob, false));
    }

    [Fact]
    public void CullVoxels_keeps_solid_colours_and_zeroes_empty_cells()
    {
        var grid = Grids.With(Grids.Empty(2, 1, 1), 1, 0, 0, Grids.Blue);
        new MeshBuilderSafe().CullVoxels(grid, out var blocks);
        // The empty cell is expected as default, not as the opaque black it has in the grid.
        Assert.Equal([default, new TempBlock(Grids.Blue, 1, 0)], blocks);
    }

    /// <summary>
    /// If this were inlined, the caller's frame could keep the builders reachable and they would
    /// not be finalised in time.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Abandon(VoxelData grid)
    {
        new MeshBuilder().StartMeshDrawing(grid, Meshes.ReserveFor(grid), Allocator.Persistent, true);
        new MeshBuilderParallel().StartMeshDrawing(grid, Meshes.ReserveFor(grid), Allocator.Persistent, false);
        new MeshBuilderSafe().StartMeshDrawing(grid, Allocator.Persistent);
    }

    /// <summary>
    /// The second round picks up objects that became collectable only once the first finalisers had
    /// run.
    /// </summary>
    private static long Settle()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        return NativeMemoryTracker.LiveAllocations;
    }
}
