using System.Numerics;
using BenchmarkDotNet.Attributes;
using Shardwell;
using Shatterdoll.Engine;

namespace Shatterdoll.Bench.Fragments;

/// <summary>
/// Main-thread cost of one strength-1 hit on the figure's torso, from the call to the start of the
/// rebuild: clearing the 30 nearest voxels (the baseline), releasing the pre-cut fragments found by
/// the worker search (8 of them, the search waited for at once), and releasing the nearest hidden
/// fragments until 30 voxels are out (2 of them). The model is reset between hits, outside the
/// measurement. Most of a release is the physics engine taking the fragment's body back in: its
/// convex shape and mass properties are worked out again each time it is shown.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
[WarmupCount(5)]
[IterationCount(60)]
public class FragmentHitBench
{
    private FragmentBenchContent content = null!;
    private World world = null!;
    private VoxelObject passive = null!;
    private VoxelObject bySearch = null!;
    private VoxelObject nearest = null!;

    [GlobalSetup]
    public void Setup()
    {
        content = new FragmentBenchContent();
        world = new World();
        passive = FragmentBenchContent.Build(world, FragmentBenchContent.WithFile, VoxelObject.DestructionType.PassiveVoxelRemoval, v => v.isResetable = true);
        // The two later objects copy the first one's model and cut their own sets from the file.
        bySearch = FragmentBenchContent.Build(world, FragmentBenchContent.WithFile, VoxelObject.DestructionType.PreCalculatedFragments, v => v.isResetable = true, x: 5f);
        nearest = FragmentBenchContent.Build(world, FragmentBenchContent.WithFile, VoxelObject.DestructionType.PreCalculatedFragments, v =>
        {
            v.isResetable = true;
            v.destructionPFS.useJobFragmentation = false;
        }, x: 10f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        world.Dispose();
        content.Dispose();
    }

    [IterationSetup]
    public void ResetModels()
    {
        foreach (var voxels in (VoxelObject[])[passive, bySearch, nearest])
        {
            voxels.ResetModel(true);
            FragmentBenchContent.Settle(world, voxels);
        }
    }

    [Benchmark(Baseline = true)]
    public void ClearNearestVoxels() => Hit(passive);

    [Benchmark]
    public void ReleaseBySearch() => Hit(bySearch);

    [Benchmark]
    public void ReleaseNearestHidden() => Hit(nearest);

    // The middle of the front face (the file's y = 0 side), hit straight on.
    private static void Hit(VoxelObject voxels)
    {
        var size = voxels.Data.Size;
        var drawn = voxels.MeshFiler!.Node;
        voxels.AddDestruction(1f, drawn.TransformPoint(new Vector3(size.X / 2f, -0.5f, size.Z / 2f)), drawn.TransformDirection(-Vector3.UnitY));
    }
}
