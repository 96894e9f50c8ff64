using Shatterdoll.Engine.Jobs;

namespace Shardwell.Tests.Destruction;

internal static class NativeAllocations
{
    /// <summary>
    /// Runs pending finalisers, then reads the live native buffer count once it holds still: a worker
    /// job left over from an earlier test may still be freeing its buffers on a loaded machine.
    /// </summary>
    public static long Settle()
    {
        var last = Collect();
        for (var tries = 0; tries < 50; tries++)
        {
            Thread.Sleep(10);
            var now = Collect();
            if (now == last)
            {
                return now;
            }

            last = now;
        }

        return last;
    }

    private static long Collect()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        return NativeMemoryTracker.LiveAllocations;
    }
}
