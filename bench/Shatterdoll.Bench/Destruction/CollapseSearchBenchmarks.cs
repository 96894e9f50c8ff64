using BenchmarkDotNet.Attributes;
using Shardwell;
using Shatterdoll.Engine.Jobs;

namespace Shatterdoll.Bench.Destruction;

/// <summary>
/// The collapse search on a solid cube cut in two by an empty middle layer: the visited-flag search
/// against the plain-list search with linear membership scans, on the calling thread.
/// </summary>
[MemoryDiagnoser]
public class CollapseSearchBenchmarks
{
    private CollapseJob job;

    /// <summary>Cube edge in cells.</summary>
    [Params(32, 64)]
    public int Size { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var flags = new int[Size * Size * Size];
        var layer = Size * Size;
        var left = 0;
        for (var i = 0; i < flags.Length; i++)
        {
            flags[i] = i / layer == Size / 2 ? 0 : 1;
            left += flags[i];
        }

        job = new CollapseJob
        {
            voxels = new NativeArray<int>(flags, Allocator.Persistent),
            sortedVoxels = new NativeList<int>(Allocator.Persistent, left + 2),
            size = new Vector3Int(Size, Size, Size),
            left = left,
        };
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        job.voxels.Dispose();
        job.sortedVoxels.Dispose();
    }

    [Benchmark(Baseline = true)]
    public int Literal()
    {
        job.sortedVoxels.Clear();
        job.ExecuteLiteral();
        return job.sortedVoxels.Length;
    }

    [Benchmark]
    public int VisitedFlags()
    {
        job.sortedVoxels.Clear();
        job.Execute();
        return job.sortedVoxels.Length;
    }
}
