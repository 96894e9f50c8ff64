/*
 * Exercises the search for the table places nearest to a target, as run by FragmentBuilder over
 * native buffers. A builder gets its table, count and target on construction, can be polled with
 * IsCompleted, and hands back places through GetFragments, padded with -1. The table may hold
 * plain positions or scene nodes. The memory tests take a count of live allocations first and
 * expect the same count after the result is taken, after Dispose, after finalisation and after a
 * refused construction.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Shatterdoll.Engine;
using Shatterdoll.Engine.Jobs;

namespace Shardwell.Tests.Destruction;

public class FragmentBuilderTests
{
    /// <summary>
    /// The numbers beside the entries are squared distances from the origin, the target used with
    /// this table. They give the order 1, 3, 5, 2, 0, with place 4 left out.
    /// </summary>
    private static readonly Vector3[] Table =
    [
        new(5, 0, 0),      // 25
        new(1, 0, 0),      // 1
        new(3, 0, 0),      // 9
        new(-1, 0, 0),     // 1, ties with place 1
        FragmentJob.EmptyPlace,
        new(0, 2, 0),      // 4
    ];

    /// <summary>
    /// A count of 4 cuts off place 0, the farthest. A count of 8 exceeds the five usable places, so
    /// three -1 fill the rest.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 1 })]
    [InlineData(4, new[] { 1, 3, 5, 2 })]
    [InlineData(8, new[] { 1, 3, 5, 2, 0, -1, -1, -1 })]
    public void The_nearest_come_first_ties_to_the_lower_place_and_empty_places_never(int count, int[] expected)
    {
        using var builder = new FragmentBuilder(Table, count, Vector3.Zero);
        Assert.Equal(expected, builder.GetFragments());
    }

    /// <summary>
    /// The rows cover a count below, equal to and above the table size; the last has one place for
    /// five results, so it must be padded.
    /// </summary>
    [Theory]
    [InlineData(31, 40, 3)]
    [InlineData(32, 7, 7)]
    [InlineData(33, 100, 12)]
    [InlineData(34, 1, 5)]
    public void Insertion_gives_the_same_list_as_sorting_by_distance_then_place(int seed, int fragments, int count)
    {
        var random = new Random(seed);
        // Coarse coordinates so equal distances are common.
        var table = Enumerable.Range(0, fragments)
            .Select(_ => random.Next(6) == 0 ? FragmentJob.EmptyPlace : new Vector3(random.Next(-3, 4), random.Next(-3, 4), random.Next(-3, 4)))
            .ToArray();
        // The half steps make neighbours tie exactly: (0, 0, 0) and (1, 0, 0) both have squared
        // distance 0.5, so the lower place has to decide.
        var target = new Vector3(0.5f, 0f, -0.5f);
        // A plain sort serves as reference. Adding count times -1 before Take makes the list
        // exactly count long even when the whole table is empty.
        var expected = Enumerable.Range(0, fragments)
            .Where(i => !FragmentJob.IsEmpty(table[i]))
            .OrderBy(i => Vector3.DistanceSquared(table[i], target)).ThenBy(i => i)
            .Concat(Enumerable.Repeat(-1, count))
            .Take(count);

        using var builder = new FragmentBuilder(table, count, target);
        while (!builder.IsCompleted())
        {
            Thread.Yield();
        }

        Assert.Equal(expected, builder.GetFragments());
    }

    [Fact]
    public void A_table_of_nodes_reads_world_positions_and_passes_over_missing_and_destroyed_ones()
    {
        using var world = new World();
        var parent = new SceneObject("FragmentParent");
        parent.Node.Position = new Vector3(10, 0, 0);
        var near = Child(parent, new Vector3(-9, 0, 0));  // world (1, 0, 0)
        var far = Child(parent, new Vector3(-7, 0, 0));   // world (3, 0, 0)
        var gone = Child(parent, new Vector3(-10, 0, 0)); // world (0, 0, 0), but destroyed
        // This node sits exactly on the target, so it would come first if destroyed nodes still
        // counted.
        world.DestroyImmediate(gone.SceneObject);

        using var builder = new FragmentBuilder([far, null, gone, near], 4, Vector3.Zero);

        // Results are places in the table, and the null and the destroyed node keep theirs, so
        // near is 3 and far is 0. Local positions would reverse the two, as -7 is closer to zero
        // than -9.
        Assert.Equal([3, 0, -1, -1], builder.GetFragments());
    }

    [Fact]
    public void Taking_the_result_frees_the_buffers_and_dispose_is_safe_to_repeat()
    {
        var before = NativeAllocations.Settle();
        var builder = new FragmentBuilder(Table, 2, Vector3.Zero);
        Assert.Equal([1, 3], builder.GetFragments());
        // The buffers are gone before Dispose is called, so the second GetFragments must answer
        // from a kept result.
        Assert.Equal(before, NativeMemoryTracker.LiveAllocations);
        Assert.Equal([1, 3], builder.GetFragments());
        builder.Dispose();
        builder.Dispose();
        Assert.True(builder.IsCompleted());
        Assert.Throws<ObjectDisposedException>(() => builder.GetFragments());

        // Disposed without asking for the result, while the search over 5000 entries may still be
        // running.
        var dropped = new FragmentBuilder(new Vector3[5000], 8, Vector3.One);
        dropped.Dispose();
        dropped.Dispose();

        using (var empty = new FragmentBuilder(Array.Empty<Vector3>(), 3, Vector3.Zero))
        {
            Assert.Equal([-1, -1, -1], empty.GetFragments());
        }

        Assert.Equal(before, NativeMemoryTracker.LiveAllocations);
    }

    [Fact]
    public void An_abandoned_builder_frees_its_buffers_when_finalised()
    {
        var before = NativeAllocations.Settle();
        Abandon();
        Assert.Equal(before, NativeAllocations.Settle());
    }

    [Fact]
    public void A_search_for_no_fragments_is_refused()
    {
        var before = NativeAllocations.Settle();
        Assert.Throws<ArgumentOutOfRangeException>(() => new FragmentBuilder(Table, 0, Vector3.Zero));
        // The cast selects the node overload, since a bare null would fit both table types.
        Assert.Throws<ArgumentNullException>(() => new FragmentBuilder((Node?[])null!, 1, Vector3.Zero));
        Assert.Equal(before, NativeAllocations.Settle());
    }

    private static Node Child(SceneObject parent, Vector3 local)
    {
        var child = new SceneObject("Fragment");
        child.Node.SetParent(parent.Node, worldPositionStays: false);
        child.Node.LocalPosition = local;
        return child.Node;
    }

    /// <summary>
    /// Kept out of line so that no reference to the builders lingers in the caller's frame, which
    /// could stop them from being finalised.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Abandon()
    {
        _ = new FragmentBuilder(Table, 3, Vector3.Zero);
        _ = new FragmentBuilder(new Vector3[100], 3, Vector3.Zero);
    }
}
