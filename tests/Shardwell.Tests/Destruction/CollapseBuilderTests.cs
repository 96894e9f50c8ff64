/*
 * Covers the lifetime of CollapseBuilder, which runs the collapse search on a worker over native
 * buffers. Results are compared with the same search run on the calling thread by Collapse.Fast.
 * Most tests take the count of live native allocations first and expect the same count at the end,
 * so a leaked buffer fails them.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Shatterdoll.Engine.Jobs;

namespace Shardwell.Tests.Destruction;

public class CollapseBuilderTests
{
    [Fact]
    public void A_polled_search_gives_the_job_sequence_and_sees_the_grid_as_it_was_at_the_start()
    {
        var grid = Grids.Random(21, 14, 12, 10, 0.3, 1);
        var expected = Collapse.Fast(grid);
        var before = NativeAllocations.Settle();

        using (var builder = new CollapseBuilder(grid))
        {
            // Changes after the start must not reach the worker's copy.
            Array.Fill(grid.Blocks, new Voxel(Grids.Red, true));
            // Polling reaches the result without blocking in GetResult, the way a frame loop
            // would.
            while (!builder.IsCompleted())
            {
                Thread.Yield();
            }

            Assert.Equal(expected, builder.GetResult());
            // Taking the result does not use it up; a second call gives the same sequence.
            Assert.Equal(expected, builder.GetResult());
            Assert.Equal(grid.Size, builder.collapseJob.size);
            Assert.Equal(expected.Count(i => i >= 0), builder.collapseJob.left);
        }

        Assert.Equal(before, NativeMemoryTracker.LiveAllocations);
    }

    [Fact]
    public void Dispose_waits_frees_once_and_is_safe_to_repeat()
    {
        var before = NativeAllocations.Settle();
        var grid = Grids.Solid(24, 24, 24, Grids.Red);

        var taken = new CollapseBuilder(grid);
        // A solid cube is one part: its 13824 cell indices and the -1 that closes the part.
        Assert.Equal(24 * 24 * 24 + 1, taken.GetResult().Length);
        taken.Dispose();
        taken.Dispose();
        Assert.True(taken.IsCompleted());
        Assert.True(taken.IsDisposed);
        Assert.Throws<ObjectDisposedException>(() => taken.GetResult());

        var dropped = new CollapseBuilder(grid); // straight after scheduling: waits, then frees
        dropped.Dispose();
        dropped.Dispose();

        using (new CollapseBuilder(Grids.Empty(0, 0, 0)))
        {
        }

        Assert.Equal(before, NativeMemoryTracker.LiveAllocations);
    }

    [Fact]
    public void An_abandoned_builder_frees_its_buffers_when_finalised()
    {
        var before = NativeAllocations.Settle();
        Abandon(Grids.Random(4, 8, 8, 8, 0.5, 1));
        Assert.Equal(before, NativeAllocations.Settle());
    }

    [Fact]
    public void Flags_that_do_not_match_the_size_are_refused()
    {
        var before = NativeAllocations.Settle();
        // Seven flags cannot fill 2 x 2 x 2 = 8 cells.
        Assert.Throws<ArgumentException>(() => new CollapseBuilder(new int[7], new Vector3(2, 2, 2)));
        // The product 2 * -2 * -2 is 8 and matches the flag count, so the signs have to be checked
        // on their own.
        Assert.Throws<ArgumentOutOfRangeException>(() => new CollapseBuilder(new int[8], new Vector3(2, -2, -2)));
        Assert.Throws<ArgumentOutOfRangeException>(() => new CollapseBuilder(new int[8], new Vector3(float.NaN, 2, 2)));
        Assert.Throws<ArgumentNullException>(() => new CollapseBuilder(null!, Vector3.One));
        Assert.Equal(before, NativeAllocations.Settle());
    }

    [Fact]
    public void Sizes_are_truncated_to_whole_cells()
    {
        // The size becomes 4 x 1 x 1, matching the four flags; rounding 4.9 up would ask for five.
        // The empty cell 1 splits the row into parts {0} and {2, 3}.
        using var builder = new CollapseBuilder([1, 0, 1, 1], new Vector3(4.9f, 1.2f, 1f));
        Assert.Equal([0, -1, 2, 3, -1], builder.GetResult());
    }

    /// <summary>
    /// Without inlining, no reference to the builders lingers in the test's own frame, where it
    /// could keep them from being finalised. One builder is dropped untouched, the other after its
    /// result was taken.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Abandon(VoxelData grid)
    {
        _ = new CollapseBuilder(grid);
        _ = new CollapseBuilder(grid).GetResult();
    }
}
