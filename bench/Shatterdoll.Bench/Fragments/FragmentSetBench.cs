using BenchmarkDotNet.Attributes;
using Shardwell;
using Shatterdoll.Engine;

namespace Shatterdoll.Bench.Fragments;

/// <summary>
/// Building the figure's torso (1004 voxels) as a voxel object in a fresh world, up to its first
/// mesh: without fragments (the baseline), with the fragment set read from its shipped file (60
/// fragments, each meshed on the spot), and with the run-time cut when no file is there. The
/// difference to the baseline is what the fragment set costs at load.
/// </summary>
[MemoryDiagnoser]
public class FragmentSetBench
{
    private FragmentBenchContent content = null!;

    [GlobalSetup]
    public void Setup() => content = new FragmentBenchContent();

    [GlobalCleanup]
    public void Cleanup() => content.Dispose();

    [Benchmark(Baseline = true)]
    public int WithoutFragments() => Build(FragmentBenchContent.WithFile, VoxelObject.DestructionType.PassiveVoxelRemoval);

    [Benchmark]
    public int FromFragmentFile() => Build(FragmentBenchContent.WithFile, VoxelObject.DestructionType.PreCalculatedFragments);

    [Benchmark]
    public int RunTimeCut() => Build(FragmentBenchContent.WithoutFile, VoxelObject.DestructionType.PreCalculatedFragments);

    private static int Build(string path, VoxelObject.DestructionType type)
    {
        using var world = new World();
        var voxels = FragmentBenchContent.Build(world, path, type);
        return voxels.Fragments.fragmentsT.Length;
    }
}
