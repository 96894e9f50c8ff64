using System.Runtime.ExceptionServices;

namespace Shatterdoll.Engine.Jobs;

/// <summary>
/// The shared state of one scheduled job: its completion flag, its first failure and the wait.
/// A thread that waits first helps with the work that is not taken yet, so a busy or starved
/// thread pool can never deadlock a caller of <see cref="JobHandle.Complete"/>. A state can be
/// opened again for another run of the same job type once its run is over and no thread is
/// still inside its work (<see cref="CanReopen"/>); each run has its own number, so a handle of
/// an earlier run stays completed. A work item queued for an earlier run that starts late simply
/// joins the run open then (it takes that run's job when it enters).
/// </summary>
internal abstract class JobState : IThreadPoolWorkItem
{
    private volatile bool done;
    private ExceptionDispatchInfo? failure;
    private int inside;

    public bool IsDone => done;

    /// <summary>Counts the runs of this state; a handle remembers the run it was given for.</summary>
    public int Run { get; private set; }

    /// <summary>True once the run is over and no thread is inside its work.</summary>
    public bool CanReopen => done && Volatile.Read(ref inside) == 0;

    protected bool HasFailed => Volatile.Read(ref failure) is not null;

    /// <summary>Worker-thread entry.</summary>
    public void Execute()
    {
        WorkerPolicy.Apply();
        Work(-1);
    }

    /// <summary>Whether <paramref name="run"/>, a run of this state, has finished.</summary>
    public bool IsDoneWith(int run) => run != Run || done;

    /// <summary>Waits for <paramref name="run"/> of this state, helping with it; an earlier run is over already.</summary>
    public void Wait(int run)
    {
        if (run == Run && !done)
        {
            Work(run);
        }

        lock (this)
        {
            while (run == Run && !done)
            {
                Monitor.Wait(this);
            }

            if (run != Run)
            {
                return;
            }
        }

        Volatile.Read(ref failure)?.Throw();
    }

    /// <summary>Queues this state on the thread pool <paramref name="count"/> times and gives the handle of the run.</summary>
    public JobHandle Queue(int count)
    {
        for (var i = 0; i < count; i++)
        {
            ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
        }

        return new JobHandle(this, Run);
    }

    /// <summary>
    /// Under <c>lock (this)</c>: counts the calling thread inside the work of the run open now
    /// (of <paramref name="run"/> only, unless it is -1; none once it is over) and gives true; the caller then reads
    /// the run's job under the same lock and calls <see cref="Leave"/> when it is done.
    /// </summary>
    protected bool Enter(int run)
    {
        // A late item that finds the run over leaves at once, without holding the state.
        if (done || (run >= 0 && run != Run))
        {
            return false;
        }

        inside++;
        return true;
    }

    protected void Leave() => Interlocked.Decrement(ref inside);

    /// <summary>The share of the job of the thread that calls it: a worker (-1) or the waiter of a run.</summary>
    protected abstract void Work(int run);

    /// <summary>
    /// Under <c>lock (this)</c>: starts another run when <see cref="CanReopen"/> (the caller then
    /// puts the new job in place before it lets go of the lock); false, nothing changed, otherwise.
    /// </summary>
    protected bool Reopen()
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
