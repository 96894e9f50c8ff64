namespace Shatterdoll.Engine.Jobs;

/// <summary>Scheduling and running of <see cref="IJob"/> structs.</summary>
public static class IJobExtensions
{
    /// <summary>Queues the job on the .NET thread pool. The struct is copied; results go through native buffers.</summary>
    public static JobHandle Schedule<T>(this T job)
        where T : struct, IJob
    {
        var state = new SingleJobState<T>(job);
        return state.Queue(1);
    }

    /// <summary>Executes the job at once on the calling thread; exceptions propagate directly.</summary>
    public static void Run<T>(this T job)
        where T : struct, IJob => job.Execute();
}
