namespace Shatterdoll.Engine.Jobs;

/// <summary>
/// Process-wide count of native buffers that are still allocated. Tests read it to prove that
/// every build and job released what it took; a number that only grows is a leak.
/// </summary>
public static class NativeMemoryTracker
{
    private static long liveAllocations;
    private static long liveBytes;

    /// <summary>Number of native buffers allocated and not yet freed (by Dispose or finaliser).</summary>
    public static long LiveAllocations => Volatile.Read(ref liveAllocations);

    /// <summary>Bytes held by those buffers.</summary>
    public static long LiveBytes => Volatile.Read(ref liveBytes);

    internal static void Allocated(long bytes)
    {
        Interlocked.Increment(ref liveAllocations);
        Interlocked.Add(ref liveBytes, bytes);
    }

    internal static void Resized(long deltaBytes) => Interlocked.Add(ref liveBytes, deltaBytes);

    internal static void Freed(long bytes)
    {
        Interlocked.Decrement(ref liveAllocations);
        Interlocked.Add(ref liveBytes, -bytes);
    }
}
