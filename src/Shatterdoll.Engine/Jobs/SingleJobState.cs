namespace Shatterdoll.Engine.Jobs;

/// <summary>One <see cref="IJob"/> run once, by a worker or by the first thread that waits for it.</summary>
internal sealed class SingleJobState<T> : JobState
    where T : struct, IJob
{
    private T job;
    private int claimed;

    public SingleJobState(in T job) => this.job = job;

    public override void Execute() => Run();

    protected override void Help() => Run();

    private void Run()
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
