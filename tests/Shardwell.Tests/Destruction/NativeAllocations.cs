using Shatterdoll.Engine.Jobs;

namespace Shardwell.Tests.Destruction;

internal static class NativeAllocations
{
    /// <summary>Runs pending finalisers twice over, then reads the live native buffer count.</summary>
    public static long Settle()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        return NativeMemoryTracker.LiveAllocations;
    }
}
