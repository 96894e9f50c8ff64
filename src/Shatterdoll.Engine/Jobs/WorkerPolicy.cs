using System.Runtime.InteropServices;

namespace Shatterdoll.Engine.Jobs;

/// <summary>
/// Where the process asks for it (the AppContext switch "Shatterdoll.Jobs.BatchWorkers") and the
/// system is Linux, a thread that runs a worker job is put under the batch scheduling policy the
/// first time. A worker woken for a job then never takes the processor of the thread that woke
/// it: the main thread, in the middle of its frame, would otherwise stop there for as long as the
/// job runs (0.5-2.5 ms seen on a loaded machine, inside the one call that queues the job). The
/// worker starts on an idle processor, or at the next scheduler tick; its share of the machine is
/// the same.
/// </summary>
internal static class WorkerPolicy
{
    /// <summary>The switch a process sets to have its workers yield to the thread that woke them.</summary>
    public const string Switch = "Shatterdoll.Jobs.BatchWorkers";

    private const int BatchPolicy = 3;

    [ThreadStatic]
    private static bool applied;

    /// <summary>Called by a worker thread before it runs a job; does the work once per thread.</summary>
    public static void Apply()
    {
        if (applied || !OperatingSystem.IsLinux() || !AppContext.TryGetSwitch(Switch, out var on) || !on)
        {
            return;
        }

        applied = true;
        var priority = 0;
        try
        {
            // 0: the calling thread. A failure leaves the thread as it was, which is only slower.
            _ = SetScheduler(0, BatchPolicy, ref priority);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    [DllImport("libc", EntryPoint = "sched_setscheduler")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int SetScheduler(int pid, int policy, ref int priority);
}
