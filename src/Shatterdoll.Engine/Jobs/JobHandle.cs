namespace Shatterdoll.Engine.Jobs;

/// <summary>
/// The handle of a scheduled job. The default handle stands for no job: completed at once.
/// </summary>
public readonly struct JobHandle
{
    private readonly JobState? state;

    internal JobHandle(JobState state) => this.state = state;

    /// <summary>True once the job has finished, successfully or not. Never blocks.</summary>
    public bool IsCompleted => state is null || state.IsDone;

    /// <summary>
    /// Blocks until the job has finished, running any part no worker has started on this thread,
    /// then rethrows the job's first exception here (on every call). Safe to call repeatedly.
    /// </summary>
    public void Complete() => state?.Wait();
}
