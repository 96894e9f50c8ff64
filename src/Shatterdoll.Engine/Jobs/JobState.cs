using System.Runtime.ExceptionServices;

namespace Shatterdoll.Engine.Jobs;

/// <summary>
/// The shared state of one scheduled job: its completion flag, its first failure and the wait.
/// A thread that waits first helps with the work that is not taken yet, so a busy or starved
/// thread pool can never deadlock a caller of <see cref="JobHandle.Complete"/>. A state can be
/// opened again for another run of the same job type once its run is over and every work item
/// it queued has left (see <see cref="CanReopen"/>); each run has its own number, so a handle of
/// an earlier run stays completed.
/// </summary>
internal abstract class JobState : IThreadPoolWorkItem
{
    private volatile bool done;
    private ExceptionDispatchInfo? failure;
    private int queued;

    public bool IsDone => done;

    /// <summary>Counts the runs of this state; a handle remembers the run it was given for.</summary>
    public int Run { get; private set; }

    /// <summary>True once the run is over and no queued work item of it is still to start or running.</summary>
    public bool CanReopen => done && Volatile.Read(ref queued) == 0;

    protected bool HasFailed => Volatile.Read(ref failure) is not null;

    /// <summary>Worker-thread entry.</summary>
    public void Execute()
    {
        try
        {
            Work();
        }
        finally
        {
            Interlocked.Decrement(ref queued);
        }
    }

    /// <summary>Whether <paramref name="run"/>, a run of this state, has finished.</summary>
    public bool IsDoneWith(int run) => run != Run || done;

    /// <summary>Waits for <paramref name="run"/> of this state; an earlier run is over already.</summary>
    public void Wait(int run)
    {
        // A helping thread counts as a queued item, so the state cannot be reopened under it.
        lock (this)
        {
            if (run != Run)
            {
                return;
            }

            Interlocked.Increment(ref queued);
        }

        try
        {
            if (!done)
            {
                Help();
            }
        }
        finally
        {
            Interlocked.Decrement(ref queued);
        }

        if (!done)
        {
            lock (this)
            {
                while (!done)
                {
                    Monitor.Wait(this);
                }
            }
        }

        Volatile.Read(ref failure)?.Throw();
    }

    /// <summary>Queues this state on the thread pool <paramref name="count"/> times and gives the handle of the run.</summary>
    public JobHandle Queue(int count)
    {
        Interlocked.Add(ref queued, count);
        for (var i = 0; i < count; i++)
        {
            ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
        }

        return new JobHandle(this, Run);
    }

    /// <summary>The worker's share of the job: runs until no part is left to take.</summary>
    protected abstract void Work();

    /// <summary>Runs, on the waiting thread, whatever part of the job no worker has started.</summary>
    protected abstract void Help();

    /// <summary>Starts another run when <see cref="CanReopen"/>, before the job's new inputs are published; false otherwise.</summary>
    protected bool TryReopen()
    {
        lock (this)
        {
            if (!CanReopen)
            {
                return false;
            }

            Run++;
            failure = null;
            done = false;
            return true;
        }
    }

    protected void Fail(Exception error) =>
        Interlocked.CompareExchange(ref failure, ExceptionDispatchInfo.Capture(error), null);

    protected void Finish()
    {
        lock (this)
        {
            done = true;
            Monitor.PulseAll(this);
        }
    }
}
