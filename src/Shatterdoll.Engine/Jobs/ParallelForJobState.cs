namespace Shatterdoll.Engine.Jobs;

/// <summary>
/// An <see cref="IJobParallelFor"/> cut into batches. The same state is queued once per worker
/// wanted; every worker (and a waiting caller) takes the next untaken batch until none are left.
/// After a failure the remaining batches are skipped.
/// </summary>
internal sealed class ParallelForJobState<T> : JobState
    where T : struct, IJobParallelFor
{
    private T job;
    private int length;
    private int batchSize;
    private int batchCount;
    private int nextBatch;
    private int finishedBatches;

    public ParallelForJobState(in T job, int length, int batchSize)
    {
        this.job = job;
        this.length = length;
        this.batchSize = batchSize;
        batchCount = (int)(((long)length + batchSize - 1) / batchSize);
    }

    public int BatchCount => batchCount;

    /// <summary>Takes another job of the same type for a new run (see <see cref="JobState.CanReopen"/>).</summary>
    public bool TryRestart(in T next, int length, int batchSize)
    {
        lock (this)
        {
            if (!Reopen())
            {
                return false;
            }

            job = next;
            this.length = length;
            this.batchSize = batchSize;
            batchCount = (int)(((long)length + batchSize - 1) / batchSize);
            finishedBatches = 0;
            nextBatch = 0;
            return true;
        }
    }

    protected override void Work(int run)
    {
        // Each thread runs its own copy, as the interface promises: the open run's, taken under the lock.
        T local;
        int count, size, end;
        lock (this)
        {
            if (!Enter(run))
            {
                return;
            }

            (local, count, size, end) = (job, batchCount, batchSize, length);
        }

        try
        {
            Batches(ref local, count, size, end);
        }
        finally
        {
            Leave();
        }
    }

    private void Batches(ref T local, int count, int size, int length)
    {
        while (true)
        {
            var batch = Interlocked.Increment(ref nextBatch) - 1;
            if (batch >= count)
            {
                return;
            }

            if (!HasFailed)
            {
                var start = batch * size;
                var end = (int)Math.Min(length, (long)start + size);
                try
                {
                    for (var i = start; i < end; i++)
                    {
                        local.Execute(i);
                    }
                }
#pragma warning disable CA1031 // The failure belongs to whoever completes the handle; it is rethrown there.
                catch (Exception error)
#pragma warning restore CA1031
                {
                    Fail(error);
                }
            }

            if (Interlocked.Increment(ref finishedBatches) == count)
            {
                Finish();
            }
        }
    }
}
