using System.Numerics;
using BenchmarkDotNet.Attributes;
using Shatterdoll.Engine;
using Shatterdoll.TestSupport;

namespace Shatterdoll.Bench.OwnModels;

/// <summary>
/// What a player's drop costs the main thread: one shared sample file dropped onto the window
/// (read from disk, upgraded in memory, checked, spawned) and the three frames that convert it,
/// mesh it (the first build waits for its job in the next frame) and install the mesh and its
/// collider. Each drop goes into a fresh world, so nothing comes from the cache. The baseline is
/// the smallest character model.
/// </summary>
[MemoryDiagnoser]
public class ModelDropBench
{
    private const float Step = 0.02f;

    private readonly string samples = RepositoryFolders.Shared("vox-samples");
    private World world = null!;
    private ModelDropTarget target = null!;

    [IterationSetup]
    public void NewWorld()
    {
        world = new World(new NullBackend());
        world.AddSystem(new InputSystem(new ScriptedInput()));
        var camera = new SceneObject(world, "Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        camera.Node.Position = new Vector3(0f, 4f, -16f);
        target = new SceneObject(world, "LevelMenu").AddComponent<ModelDropTarget>();
        world.RunFrame(Step);
    }

    [IterationCleanup]
    public void DropWorld() => world.Dispose();

    /// <summary>chr_knight: 20 x 21 x 20 cells, 398 voxels.</summary>
    [Benchmark(Baseline = true)]
    public int Knight() => DropAndBuild("chr_knight.vox");

    /// <summary>teapot: 126 x 80 x 61 cells, 28,411 voxels.</summary>
    [Benchmark]
    public int Teapot() => DropAndBuild("teapot.vox");

    /// <summary>dragon: 126 x 57 x 89 cells, 40,265 voxels.</summary>
    [Benchmark]
    public int Dragon() => DropAndBuild("dragon.vox");

    /// <summary>monu1: 126 x 126 x 118 cells, 156,942 voxels.</summary>
    [Benchmark]
    public int Monument() => DropAndBuild("monu1.vox");

    private int DropAndBuild(string file)
    {
        var props = target.Drop([Path.Combine(samples, file)], new Vector2(640f, 360f));
        world.RunFrame(Step);
        world.RunFrame(Step);
        world.RunFrame(Step);
        return props.Count;
    }
}
