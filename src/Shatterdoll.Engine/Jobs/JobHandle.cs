namespace Shatterdoll.Engine.Jobs;

/// <summary>
/// The handle of a scheduled job. The default handle stands for no job: completed at once.
/// </summary>
public readonly struct JobHandle
{
    private readonly JobState? state;
    private readonly int run;

    internal JobHandle(JobState state, int run)
    {
        this.state = state;
        this.run = run;
    }

    /// <summary>True once the job has finished, successfully or not. Never blocks.</summary>
    public bool IsCompleted => state is null || state.IsDoneWith(run);

    /// <summary>
    /// Blocks until the job has finished, running any part no worker has started on this thread,
    /// then rethrows the job's first exception here (on every call, until a job runner reuses the
    /// job's state for a later run). Safe to call repeatedly.
    /// </summary>
    public void Complete() => state?.Wait(run);
}
