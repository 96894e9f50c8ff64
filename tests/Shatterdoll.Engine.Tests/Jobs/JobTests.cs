/*
 * Checks that jobs run, finish, fail and repeat as their handles say. The jobs are small structs
 * that leave their results in native buffers or throw, and a test reads those buffers only after
 * Complete has returned. The same jobs go through Schedule, ScheduleSequential and Run, and
 * through runner objects that reuse their state between runs. Where timing matters, events hold a
 * job at a known point, so the outcome does not hang on a race.
 */
using Shatterdoll.Engine.Jobs;

namespace Shatterdoll.Engine.Tests.Jobs;

public class JobTests
{
    private struct SumJob : IJob
    {
        public NativeArray<int> input;
        public NativeArray<long> output;

        public void Execute()
        {
            long sum = 0;
            foreach (var v in input.AsSpan())
            {
                sum += v;
            }

            output[0] = sum;
        }
    }

    /// <summary>
    /// Reports that it has begun, then waits until the test opens the gate. The write to done comes
    /// last, so a 1 there proves that the job ran to its end.
    /// </summary>
    private struct GatedJob : IJob
    {
        public ManualResetEventSlim started;
        public ManualResetEventSlim gate;
        public NativeArray<int> done;

        public void Execute()
        {
            started.Set();
            gate.Wait();
            done[0] = 1;
        }
    }

    private struct ThrowingJob : IJob
    {
        public void Execute() => throw new InvalidOperationException("broken job");
    }

    /// <summary>
    /// Batches may run on several threads, hence the interlocked add. Afterwards a skipped index
    /// shows as 0 and a repeated one as 2 or more.
    /// </summary>
    private struct CountJob : IJobParallelFor
    {
        public NativeArray<int> hits;

        public void Execute(int index) => Interlocked.Increment(ref hits[index]);
    }

    private struct OrderJob : IJobParallelFor
    {
        public NativeList<int> order;

        public void Execute(int index) => order.Add(index);
    }

    /// <summary>
    /// Throws at one chosen index. Indices start at 0, so bad = -1 gives a job that never throws.
    /// </summary>
    private struct ThrowAtJob : IJobParallelFor
    {
        public int bad;

        public void Execute(int index)
        {
            if (index == bad)
            {
                throw new ArgumentException("bad index " + index);
            }
        }
    }

    [Fact]
    public void A_scheduled_job_completes_with_its_result_in_the_native_buffers()
    {
        using var input = new NativeArray<int>(Enumerable.Range(1, 1000).ToArray(), Allocator.TempJob);
        using var output = new NativeArray<long>(1, Allocator.TempJob);
        var handle = new SumJob { input = input, output = output }.Schedule();
        handle.Complete();
        Assert.True(handle.IsCompleted);
        Assert.Equal(500500, output[0]);

        // Cleared so that the second check cannot pass on the sum left by the scheduled run. 1 to
        // 1000 adds up to 1000 * 1001 / 2 = 500500.
        output[0] = 0;
        new SumJob { input = input, output = output }.Run();
        Assert.Equal(500500, output[0]);
    }

    [Fact]
    public void Complete_blocks_until_a_running_job_has_finished()
    {
        using var started = new ManualResetEventSlim();
        using var gate = new ManualResetEventSlim();
        using var done = new NativeArray<int>(1, Allocator.TempJob);
        var handle = new GatedJob { started = started, gate = gate, done = done }.Schedule();
        // Once started is set the job is running and cannot pass the closed gate, so the
        // IsCompleted check below is certain to see it unfinished. The time limit turns a job that
        // is never picked up into a failure instead of a hang.
        Assert.True(started.Wait(TimeSpan.FromSeconds(10)), "the worker never picked the job up");
        Assert.False(handle.IsCompleted);

        // Not disposed: the opener may still be finishing after it set the gate.
        _ = Task.Run(async () =>
        {
            // The delay gives the test thread time to be blocked in Complete before the gate
            // opens.
            await Task.Delay(100);
            gate.Set();
        });
        handle.Complete();

        Assert.Equal(1, done[0]);
        Assert.True(handle.IsCompleted);
    }

    [Fact]
    public void A_job_exception_is_rethrown_by_Complete_on_the_caller()
    {
        // A failed job still counts as completed, and a second Complete throws again.
        // Assert.Throws wants the exact type, so the job's own exception must arrive unwrapped.
        var single = new ThrowingJob().Schedule();
        var error = Assert.Throws<InvalidOperationException>(single.Complete);
        Assert.Equal("broken job", error.Message);
        Assert.True(single.IsCompleted);
        Assert.Throws<InvalidOperationException>(single.Complete);

        var parallel = new ThrowAtJob { bad = 77 }.Schedule(200, 3);
        Assert.Equal("bad index 77", Assert.Throws<ArgumentException>(parallel.Complete).Message);
    }

    /// <summary>
    /// The pairs cover the edges of batching: a single index, a length that does not divide (10007
    /// = 1429 * 7 + 4), exactly one full batch, one index over a full batch, and batches of one.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(10007, 7)]
    [InlineData(64, 64)]
    [InlineData(65, 64)]
    [InlineData(5000, 1)]
    public void Parallel_for_runs_every_index_exactly_once(int length, int batch)
    {
        using var hits = new NativeArray<int>(length, Allocator.TempJob);
        new CountJob { hits = hits }.Schedule(length, batch).Complete();
        Assert.All(hits.ToArray(), h => Assert.Equal(1, h));

        // Without the reset the second pass would count every index up to 2.
        hits.Clear();
        new CountJob { hits = hits }.ScheduleSequential(length).Complete();
        Assert.All(hits.ToArray(), h => Assert.Equal(1, h));
    }

    [Fact]
    public void Sequential_and_run_forms_keep_index_order()
    {
        using var order = new NativeList<int>(Allocator.TempJob);
        new OrderJob { order = order }.ScheduleSequential(300).Complete();
        Assert.Equal(Enumerable.Range(0, 300), order.ToArray());

        order.Clear();
        new OrderJob { order = order }.Run(300);
        Assert.Equal(Enumerable.Range(0, 300), order.ToArray());
    }

    [Fact]
    public void Empty_and_invalid_schedules()
    {
        // The job has no buffer here, which is fine because a length of 0 never calls Execute.
        // Completing a default handle does nothing, while a batch size of 0 and a negative length
        // are refused.
        var empty = new CountJob().Schedule(0, 8);
        Assert.True(empty.IsCompleted);
        empty.Complete();
        default(JobHandle).Complete();
        Assert.Throws<ArgumentOutOfRangeException>(() => new CountJob().Schedule(10, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => new CountJob().Schedule(-1, 8));
    }

    [Fact]
    public void Runners_reuse_their_states_each_run_does_its_own_work_and_a_failure_stays_with_its_run()
    {
        var parallel = new ParallelJobRunner<CountJob>();
        var single = new JobRunner<SumJob>();
        using var input = new NativeArray<int>(Enumerable.Range(1, 100).ToArray(), Allocator.TempJob);
        var handles = new List<JobHandle>();
        // Lengths run from 97 to 101, so in batches of 3 the count changes between 33 and 34.
        // State left over from a run of another length would miss or repeat an index.
        for (var run = 0; run < 300; run++)
        {
            // Each run counts into its own buffer: a batch run twice, or run with another run's job, shows.
            using var hits = new NativeArray<int>(97 + (run % 5), Allocator.TempJob);
            var handle = parallel.Schedule(new CountJob { hits = hits }, hits.Length, 3);
            handle.Complete();
            Assert.All(hits.ToArray(), h => Assert.Equal(1, h));
            handles.Add(handle);

            using var output = new NativeArray<long>(1, Allocator.TempJob);
            single.Schedule(new SumJob { input = input, output = output }).Complete();
            Assert.Equal(5050, output[0]);
        }

        // Handles of runs whose state was reused since stay completed.
        Assert.All(handles, h => Assert.True(h.IsCompleted));

        // The first run fails and the next ten cannot, so an exception kept in the reused state
        // would surface in one of their Complete calls.
        var failing = new ParallelJobRunner<ThrowAtJob>();
        var bad = failing.Schedule(new ThrowAtJob { bad = 5 }, 50, 4);
        Assert.Throws<ArgumentException>(bad.Complete);
        for (var run = 0; run < 10; run++)
        {
            failing.Schedule(new ThrowAtJob { bad = -1 }, 50, 4).Complete();
        }
    }
}
