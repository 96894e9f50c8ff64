namespace Shatterdoll.Engine.Jobs;

/// <summary>
/// Schedules one kind of <see cref="IJob"/> again and again over states it keeps, so that once
/// warm a schedule allocates nothing: a state is reused when its last run is over and no thread
/// is still inside it, else a new one is made. Schedule from one thread at a time, and complete
/// a handle before its runner schedules again.
/// </summary>
public sealed class JobRunner<T>
    where T : struct, IJob
{
    private readonly SingleJobState<T>?[] states = new SingleJobState<T>?[8];
    private int next;

    /// <summary>Queues <paramref name="job"/> on the thread pool, as <see cref="IJobExtensions.Schedule{T}(T)"/> does.</summary>
    public JobHandle Schedule(in T job)
    {
        foreach (var state in states)
        {
            if (state is { CanReopen: true } && state.TryRestart(job))
            {
                return state.Queue(1);
            }
        }

        var fresh = new SingleJobState<T>(job);
        states[next] = fresh;
        next = (next + 1) % states.Length;
        return fresh.Queue(1);
    }
}
