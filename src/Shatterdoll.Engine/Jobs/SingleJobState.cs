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
        lock (this)
        {
            if (!Reopen())
            {
                return false;
            }

            job = next;
            claimed = 0;
            return true;
        }
    }

    protected override void Work(int run)
    {
        lock (this)
        {
            // The one run this state has now takes the job; a late item of an earlier run runs
            // the job of the run open when it enters (or finds it taken).
            if (!Enter(run))
            {
                return;
            }

            if (claimed != 0)
            {
                Leave();
                return;
            }

            claimed = 1;
        }

        try
        {
            RunOnce();
        }
        finally
        {
            Leave();
        }
    }

    private void RunOnce()
    {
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
