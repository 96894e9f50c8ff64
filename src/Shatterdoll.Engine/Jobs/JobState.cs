using System.Runtime.ExceptionServices;

namespace Shatterdoll.Engine.Jobs;

/// <summary>
/// The shared state of one scheduled job: its completion flag, its first failure and the wait.
/// A thread that waits first helps with the work that is not taken yet, so a busy or starved
/// thread pool can never deadlock a caller of <see cref="JobHandle.Complete"/>.
/// </summary>
internal abstract class JobState : IThreadPoolWorkItem
{
    private volatile bool done;
    private ExceptionDispatchInfo? failure;

    public bool IsDone => done;

    protected bool HasFailed => Volatile.Read(ref failure) is not null;

    /// <summary>Worker-thread entry.</summary>
    public abstract void Execute();

    public void Wait()
    {
        if (!done)
        {
            Help();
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

    /// <summary>Runs, on the waiting thread, whatever part of the job no worker has started.</summary>
    protected abstract void Help();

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
