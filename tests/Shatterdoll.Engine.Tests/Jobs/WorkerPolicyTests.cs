/*
 * Checks, on Linux only, that with WorkerPolicy.Switch on a pool thread runs its job under the
 * batch scheduling policy while the calling thread keeps another. The job notes its own thread's
 * policy in a native buffer, and the test compares that with its own after Complete.
 */
using Shatterdoll.Engine.Jobs;

namespace Shatterdoll.Engine.Tests.Jobs;

public class WorkerPolicyTests
{
    /// <summary>
    /// The number Linux gives SCHED_BATCH.
    /// </summary>
    private const int BatchPolicy = 3;

    private struct PolicyJob : IJob
    {
        public ManualResetEventSlim started;
        public NativeArray<int> seen;

        public void Execute()
        {
            seen[0] = Thread.CurrentThread.IsThreadPoolThread ? 1 : 0;
            seen[1] = PolicyOfThisThread();
            // Set last, so both results are written by the time the waiting test goes on.
            started.Set();
        }
    }

    [Fact]
    public void WithTheSwitchOnAWorkerRunsItsJobUnderTheBatchPolicyAndTheCallerKeepsItsOwn()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        AppContext.SetSwitch(WorkerPolicy.Switch, true);
        try
        {
            // A run done by the caller says nothing about workers, so it is tried again, up to 20
            // times, until a pool thread has taken the job.
            for (var attempt = 0; attempt < 20; attempt++)
            {
                using var started = new ManualResetEventSlim();
                using var seen = new NativeArray<int>(2, Allocator.Persistent);
                var handle = new PolicyJob { started = started, seen = seen }.Schedule();
                // A job not yet taken by a worker would be run by the caller on Complete.
                started.Wait(TimeSpan.FromSeconds(10));
                handle.Complete();
                if (seen[0] == 1)
                {
                    Assert.Equal(BatchPolicy, seen[1]);
                    Assert.NotEqual(BatchPolicy, PolicyOfThisThread());
                    return;
                }
            }

            Assert.Fail("No worker thread ran the job.");
        }
        finally
        {
            // The switch holds for the whole process, so it is turned off even when an assertion
            // fails; otherwise later tests would run with it on.
            AppContext.SetSwitch(WorkerPolicy.Switch, false);
        }
    }

    // The "policy" line of the kernel's scheduler record of the calling thread.
    private static int PolicyOfThisThread()
    {
        // The path leads to whichever thread reads it, so this must be called on the thread being
        // asked about.
        foreach (var line in File.ReadLines("/proc/thread-self/sched"))
        {
            if (line.StartsWith("policy", StringComparison.Ordinal))
            {
                return int.Parse(line[(line.IndexOf(':', StringComparison.Ordinal) + 1)..].Trim(), System.Globalization.CultureInfo.InvariantCulture);
            }
        }

        throw new InvalidOperationException("No policy line in /proc/thread-self/sched.");
    }
}
