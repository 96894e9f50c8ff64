using System.Runtime.CompilerServices;
using Shatterdoll.Engine.Jobs;

namespace Shatterdoll.Engine.Tests.Jobs;

public class NativeBufferTests
{
    [Fact]
    public void Arrays_and_lists_return_the_live_count_to_where_it_was()
    {
        var before = Settle();
        var array = new NativeArray<int>(100, Allocator.Persistent);
        var list = new NativeList<long>(Allocator.TempJob);
        for (var i = 0; i < 1000; i++)
        {
            list.Add(i);
        }

        Assert.Equal(before + 2, NativeMemoryTracker.LiveAllocations);
        array.Dispose();
        list.Dispose();
        Assert.Equal(before, NativeMemoryTracker.LiveAllocations);
    }

    [Fact]
    public void Disposing_twice_frees_once_and_marks_the_buffer_gone()
    {
        var before = Settle();
        var array = new NativeArray<float>(8, Allocator.Temporary);
        var list = new NativeList<float>(Allocator.Temporary);
        Assert.True(array.IsCreated);
        Assert.True(list.IsCreated);

        array.Dispose();
        array.Dispose();
        list.Dispose();
        list.Dispose();

        Assert.False(array.IsCreated);
        Assert.False(list.IsCreated);
        Assert.Equal(before, NativeMemoryTracker.LiveAllocations);
        Assert.Throws<ObjectDisposedException>(() => array[0]);
        Assert.Throws<ObjectDisposedException>(() => list.Add(1f));
    }

    [Fact]
    public void A_new_array_is_zeroed_and_indexing_is_bounds_checked()
    {
        using var array = new NativeArray<int>(5, Allocator.Temporary);
        Assert.All(array.ToArray(), v => Assert.Equal(0, v));
        array[4] = 7;
        array[4]++;
        Assert.Equal(8, array.AsSpan()[4]);
        Assert.Equal(Allocator.Temporary, array.Allocator);
        Assert.Throws<IndexOutOfRangeException>(() => array[5]);
        Assert.Throws<IndexOutOfRangeException>(() => array[-1]);
    }

    [Fact]
    public void A_growing_list_keeps_its_elements_in_order()
    {
        using var list = new NativeList<int>(Allocator.Persistent, 1);
        list.AddRange([1, 2, 3]);
        for (var i = 4; i <= 100; i++)
        {
            list.Add(i);
        }

        Assert.Equal(Enumerable.Range(1, 100), list.ToArray());
        Assert.Throws<IndexOutOfRangeException>(() => list[100]);
        list.Clear();
        Assert.Equal(0, list.Length);
        Assert.True(list.Capacity >= 100);
    }

    [Fact]
    public void The_finaliser_frees_a_forgotten_buffer()
    {
        var before = Settle();
        using var log = Log.Record();
        Abandon();
        Assert.Equal(before, Settle());
#if DEBUG
        Assert.Contains(log.Warnings, w => w.Contains("never disposed", StringComparison.Ordinal));
#endif
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Abandon()
    {
        _ = new NativeArray<byte>(64, Allocator.Persistent);
        _ = new NativeList<byte>(Allocator.Persistent);
    }

    /// <summary>Lets every pending finaliser run, so the count no longer moves under the test.</summary>
    internal static long Settle()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return NativeMemoryTracker.LiveAllocations;
    }
}
