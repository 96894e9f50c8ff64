namespace Shatterdoll.Engine.Jobs;

/// <summary>
/// Schedules one kind of <see cref="IJobParallelFor"/> again and again over states it keeps, so
/// that once warm a schedule allocates nothing: a state is reused when its last run is over and
/// no thread is still inside it, else a new one is made. Schedule from one thread at a time, and
/// complete a handle before its runner schedules again.
/// </summary>
public sealed class ParallelJobRunner<T>
    where T : struct, IJobParallelFor
{
    private readonly ParallelForJobState<T>?[] states = new ParallelForJobState<T>?[8];
    private int next;

    /// <summary>
    /// Spreads iterations 0 to <paramref name="length"/> - 1 over worker threads in batches of
    /// <paramref name="batchSize"/>, as <see cref="IJobParallelForExtensions.Schedule{T}(T, int, int)"/> does.
    /// </summary>
    public JobHandle Schedule(in T job, int length, int batchSize)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        ArgumentOutOfRangeException.ThrowIfLessThan(batchSize, 1);
        if (length == 0)
        {
            return default;
        }

        foreach (var kept in states)
        {
            if (kept is { CanReopen: true } && kept.TryRestart(job, length, batchSize))
            {
                return Queue(kept);
            }
        }

        var state = new ParallelForJobState<T>(job, length, batchSize);
        states[next] = state;
        next = (next + 1) % states.Length;
        return Queue(state);
    }

    private static JobHandle Queue(ParallelForJobState<T> state) => state.Queue(Math.Min(state.BatchCount, Environment.ProcessorCount));
}
