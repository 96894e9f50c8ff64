/*
 * Damages well-formed files at random and passes each result to both the reader and the upgrader.
 * Mutate returns a changed copy with a short description of the change, Check runs one call and
 * sorts its outcome, and Worst keeps the peak time and allocation. A single worker task runs the
 * whole loop while the test method waits with a deadline. The failure list and Worst therefore
 * need no lock, and they are read only after the task has finished.
 */
using Plinthwise.Writer;
using Xunit.Abstractions;
using static Plinthwise.Tests.VoxFixture;

namespace Plinthwise.Tests;

/// <summary>
/// Damaged files must fail with one of the reader's documented errors: never a hang, a stack
/// overflow, an out-of-memory or an unexpected error type, and no input may allocate more than
/// 256 MB or run for seconds. Fixed seed, so a failure replays. CI runs 6,000 inputs; set
/// SHATTERDOLL_FUZZ_INPUTS (say to 100000) for a long run outside CI, which also prints the
/// slowest and hungriest input.
/// </summary>
public class MutationTests(ITestOutputHelper output)
{
    /// <summary>
    /// One random sequence runs through all files and iterations. A failure replays only with the
    /// same seed, the same input count and the same order of random calls, so changing Mutate or
    /// the originals changes the inputs that follow.
    /// </summary>
    private const int Seed = 20_240_601;
    private const int DefaultInputs = 6000;
    private const long MaxBytesPerInput = 256L * 1024 * 1024;

    // A hang guard, far above what any input takes (microseconds); the long run reports the real figures.
    private static readonly TimeSpan MaxTimePerInput = TimeSpan.FromSeconds(5);

    /// <summary>
    /// Values likely to upset size and count checks: negatives, the 12-byte header size, the edges
    /// of a byte and of an int. Four times int.MaxValue / 4 is 2,147,483,644, which still fits an
    /// int, but adding 4 more overflows.
    /// </summary>
    private static readonly int[] Interesting = [0, 1, -1, 2, 12, 255, 256, 1024, int.MaxValue, int.MinValue, int.MaxValue / 4, -12];

    [Fact]
    public async Task Mutated_files_fail_only_with_documented_errors()
    {
        // Starting from well-formed files lets much of the damage get past the first checks and
        // reach the node and voxel code.
        byte[][] originals =
        [
            SingleModel("-3 4 10"),
            VoxWriter.Write(new VoxScene(
                [
                    new VoxSceneModel(new Int3(3, 3, 3), [new VoxelEntry(0, 1, 2, 5), new VoxelEntry(2, 2, 2, 200)], new Int3(1, 2, 3), "arm"),
                    new VoxSceneModel(new Int3(2, 1, 1), [new VoxelEntry(1, 0, 0, 17)], new Int3(-4, 0, 0)),
                ])),
            File(
                Size(2, 2, 2), Xyzi(new VoxelEntry(1, 1, 1, 3)),
                Trn(0, 1, "1 1 1"), Grp(1, 2, 4), Trn(2, 3, "0 0 5", "_name", "a", "_hidden", "1"), Shp(3, 0),
                Trn(4, 5), Grp(5, 6), TrnFrames(6, 7, [], ["_r", "4", "_t", "2 2 2"]), Shp(7, 0, 0),
                Plain("NOTE", [0, 0, 0, 0], Plain("LAYR")), Rgba()),
            VoxUpgrader.Upgrade(SampleFiles.Read("chr_sword.vox")),
        ];

        // An unset, non-numeric, zero or negative setting falls back to the default.
        int inputs = int.TryParse(Environment.GetEnvironmentVariable("SHATTERDOLL_FUZZ_INPUTS"), out int wanted) && wanted > 0 ? wanted : DefaultInputs;
        // The inputs are split evenly and the remainder is dropped: 6,000 over 4 files is 1,500
        // each, and 10 would give 2 each. The lower bound of 1 keeps every file in the run when
        // fewer inputs than files are asked for.
        int perFile = Math.Max(1, inputs / originals.Length);
        var failures = new List<string>();
        var worst = new Worst();
        // The loop has no await, so it stays on one thread, which the per-thread allocation
        // counter in Check relies on.
        Task run = Task.Run(() =>
        {
            var random = new Random(Seed);
            for (int file = 0; file < originals.Length; file++)
            {
                for (int iteration = 0; iteration < perFile; iteration++)
                {
                    (byte[] mutated, string how) = Mutate(originals[file], random);
                    Check(() => Plinthwise.Read(mutated), $"read of file {file}, iteration {iteration} ({how})", failures, worst);
                    Check(() => VoxUpgrader.Upgrade(mutated), $"upgrade of file {file}, iteration {iteration} ({how})", failures, worst);
                }
            }
        });

        // Check can only judge a call that returns, so a real hang has to be caught here. For
        // 6,000 inputs the deadline is 2 minutes plus 6,000 x 20 ms, 4 minutes in all. On timeout
        // the wait throws, but the worker itself is not stopped.
        await run.WaitAsync(TimeSpan.FromMinutes(2) + (perFile * originals.Length * TimeSpan.FromMilliseconds(20)));
        output.WriteLine($"{perFile * originals.Length} inputs, each read and upgraded; slowest {worst.Time.TotalMilliseconds:F2} ms ({worst.SlowestInput}); most allocated {worst.Bytes / 1e6:F2} MB ({worst.HungriestInput})");
        // Shows at most 20 failures to keep the message readable.
        Assert.True(failures.Count == 0, string.Join("\n", failures.Take(20)));
    }

    /// <summary>
    /// Passes when the action succeeds or throws a documented error, since many mutations leave a
    /// readable file. Any other exception is noted and the run goes on, so one test run can report
    /// several inputs.
    /// </summary>
    private static void Check(Action action, string what, List<string> failures, Worst worst)
    {
        // Counts everything allocated on this thread, whether or not it has been collected since,
        // so it is an upper bound on live memory from this thread's allocations.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        try
        {
            action();
        }
        catch (Exception e) when (e is ArgumentException or InvalidDataException or IndexOutOfRangeException or FormatException)
        {
        }
        catch (Exception e)
        {
            failures.Add($"{what}: {e.GetType().Name}: {e.Message}");
        }

        // The time is taken before the bookkeeping below, so formatting and recording don't count
        // towards it.
        TimeSpan time = clock.Elapsed;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        worst.Record(time, bytes, what);
        if (bytes > MaxBytesPerInput)
        {
            failures.Add($"{what}: allocated {bytes} bytes");
        }

        if (time > MaxTimePerInput)
        {
            failures.Add($"{what}: took {time.TotalSeconds:F1} s");
        }
    }

    /// <summary>
    /// Tracks time and allocation separately, as the slowest input need not be the hungriest. On a
    /// tie the earlier input stays.
    /// </summary>
    private sealed class Worst
    {
        public TimeSpan Time { get; private set; }

        public long Bytes { get; private set; }

        public string SlowestInput { get; private set; } = "-";

        public string HungriestInput { get; private set; } = "-";

        public void Record(TimeSpan time, long bytes, string what)
        {
            if (time > Time)
            {
                (Time, SlowestInput) = (time, what);
            }

            if (bytes > Bytes)
            {
                (Bytes, HungriestInput) = (bytes, what);
            }
        }
    }

    /// <summary>
    /// Works on a copy, because the same original is used again in the next iteration. Next(5)
    /// gives 0 to 4, so the default branch is the fifth kind of damage and all five are equally
    /// likely.
    /// </summary>
    private static (byte[] Bytes, string How) Mutate(byte[] original, Random random)
    {
        byte[] bytes = [.. original];
        switch (random.Next(5))
        {
            case 0:
                // One to four writes, as the upper bound is exclusive. Two may hit the same byte,
                // or write the value already there.
                int flips = random.Next(1, 5);
                for (int i = 0; i < flips; i++)
                {
                    bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
                }

                return (bytes, $"{flips} bytes changed");
            case 1:
                // Picks an offset divisible by four, so with 10 bytes it is 0 or 4. A third of the
                // values are random ints, and the rest come from Interesting.
                int at = random.Next(bytes.Length / 4) * 4;
                int value = random.Next(3) == 0 ? random.Next(int.MinValue, int.MaxValue) : Interesting[random.Next(Interesting.Length)];
                BitConverter.GetBytes(value).AsSpan(0, Math.Min(4, bytes.Length - at)).CopyTo(bytes.AsSpan(at));
                return (bytes, $"int at {at} set to {value}");
            case 2:
                // The length kept is below the full length, so at least one byte is lost, and it
                // may be 0.
                int keep = random.Next(bytes.Length);
                return (bytes[..keep], $"truncated to {keep}");
            case 3:
                int start = random.Next(bytes.Length);
                // Removes 1 to 64 bytes, but no more than remain. At the last byte the range is
                // Next(1, 2), which gives 1.
                int length = random.Next(1, Math.Min(64, bytes.Length - start) + 1);
                return ([.. bytes[..start], .. bytes[(start + length)..]], $"{length} bytes removed at {start}");
            default:
                // Inserts a repeated piece before position "to", which grows the data and shifts
                // all that follows away from the declared sizes.
                int from = random.Next(bytes.Length);
                int count = random.Next(1, Math.Min(64, bytes.Length - from) + 1);
                int to = random.Next(bytes.Length);
                return ([.. bytes[..to], .. bytes.AsSpan(from, count), .. bytes[to..]], $"{count} bytes from {from} copied to {to}");
        }
    }
}
