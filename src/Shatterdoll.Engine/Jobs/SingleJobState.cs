namespace Shatterdoll.Engine.Jobs;

/// <summary>One <see cref="IJob"/> run once, by a worker or by the first thread that waits for it.</summary>
internal sealed class SingleJobState<T> : JobState
    where T : struct, IJob
{
    private T job;
    private int claimed;

    public SingleJobState(in T job) => this.job = job;

    /// <summary>Takes another job of the same type for a new run (see <see cref="JobState.CanReopen"/>).</summary>
    public bool TryRestart(in T next)
    {
        if (!TryReopen())
        {
            return false;
        }

        job = next;
        Volatile.Write(ref claimed, 0);
        return true;
    }

    protected override void Work() => RunOnce();

    protected override void Help() => RunOnce();

    private void RunOnce()
    {
        if (Interlocked.Exchange(ref claimed, 1) != 0)
        {
            return;
        }

        try
        {
            job.Execute();
        }
#pragma warning disable CA1031 // The failure belongs to whoever completes the handle; it is rethrown there.
        catch (Exception error)
#pragma warning restore CA1031
        {
            Fail(error);
        }
        finally
        {
            // Drop the job's references so its buffers' owner alone decides their lifetime.
            job = default;
            Finish();
        }
    }
}
