namespace Shatterdoll.Engine.Jobs;

/// <summary>Scheduling and running of <see cref="IJobParallelFor"/> structs.</summary>
public static class IJobParallelForExtensions
{
    /// <summary>
    /// Spreads iterations 0 to <paramref name="arrayLength"/> - 1 over worker threads in batches of
    /// <paramref name="innerloopBatchCount"/> consecutive iterations; batches run in any order, at the same time.
    /// </summary>
    public static JobHandle Schedule<T>(this T job, int arrayLength, int innerloopBatchCount)
        where T : struct, IJobParallelFor
    {
        ArgumentOutOfRangeException.ThrowIfNegative(arrayLength);
        if (innerloopBatchCount < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(innerloopBatchCount), innerloopBatchCount, "The batch size must be at least 1 iteration.");
        }

        if (arrayLength == 0)
        {
            return default;
        }

        var state = new ParallelForJobState<T>(job, arrayLength, innerloopBatchCount);
        return state.Queue(Math.Min(state.BatchCount, Environment.ProcessorCount));
    }

    /// <summary>
    /// Runs all iterations in increasing order on one worker thread, never two at once, so they
    /// need no atomic writes.
    /// </summary>
    public static JobHandle ScheduleSequential<T>(this T job, int arrayLength)
        where T : struct, IJobParallelFor
    {
        ArgumentOutOfRangeException.ThrowIfNegative(arrayLength);
        if (arrayLength == 0)
        {
            return default;
        }

        // A single batch: whichever thread takes it runs every iteration in order.
        var state = new ParallelForJobState<T>(job, arrayLength, arrayLength);
        return state.Queue(1);
    }

    /// <summary>Runs all iterations in increasing order on the calling thread; exceptions propagate directly.</summary>
    public static void Run<T>(this T job, int arrayLength)
        where T : struct, IJobParallelFor
    {
        ArgumentOutOfRangeException.ThrowIfNegative(arrayLength);
        for (var i = 0; i < arrayLength; i++)
        {
            job.Execute(i);
        }
    }
}
