using System.Numerics;
using BenchmarkDotNet.Attributes;
using Shardwell;
using Shatterdoll.Engine;
using Shatterdoll.TestSupport;

namespace Shatterdoll.Bench.Fragments;

/// <summary>
/// Main-thread cost of a steady-state strength-1 hit on the figure's torso in Level 1, as the game
/// runs it without a window (one 0.02 s physics step per frame, jobs free-running as in the
/// window): the hit and the four frames it touches (its first step: the fragment search starts;
/// the next frame: three fragments released and taken in by physics; then the rebuilt mesh is
/// installed and its collider taken in), against four frames of the same level standing still.
/// The torso takes its rebuilt mesh three frames after the hit instead of one, so the worker has
/// the few milliseconds a 60 Hz frame would give it and the main thread never waits for the job
/// (waiting is not work). Every measured hit lands on a settled figure (the last hit's fragments
/// have hidden again), a different spot each time; the level is loaded again every eight hits.
/// The hit's cost is the difference of the two rows (it includes its fragments' flight).
/// </summary>
[InvocationCount(1)]
[WarmupCount(8)]
[IterationCount(64)]
[MedianColumn]
public class FigureHitBench
{
    private const float Step = 0.02f;
    private const int HitsPerLoad = 8;
    private const int FramesTouched = 4;

    // The front of the torso (it faces -z): chest and belly, where a blow tears nothing.
    private static readonly Vector3[] Spots =
    [
        new(0f, 0.2f, -0.5f), new(-0.4f, -0.3f, -0.5f), new(0.4f, 0.4f, -0.5f), new(0f, -0.6f, -0.5f),
        new(-0.3f, 0.5f, -0.5f), new(0.3f, -0.1f, -0.5f), new(0f, 0.7f, -0.5f), new(-0.5f, 0.1f, -0.5f),
    ];

    private World world = null!;
    private Node torso = null!;
    private VoxelObject voxels = null!;
    private int hits;

    [GlobalSetup]
    public void Setup()
    {
        if (!PackedFiles.IsInitialised)
        {
            PackedFiles.Initialise(RepositoryFolders.Content);
        }

        ContentTypes.Register(typeof(VoxelData).Assembly);
        ContentTypes.Register(typeof(SoundManager).Assembly);
        Log.ConsoleLevel = LogLevel.Error;
        world = new World(new NullBackend());
        world.AddSystem(new InputSystem(new ScriptedInput()));
        world.AddSystem(new AudioSystem(new NullAudioDevice(record: false)));
        Load();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The hits' own main-thread time, as the run report's "hits" measures it (this tree only).
        if (hits > 0) Console.WriteLine($"// metered hits: {world.GetSystem<HitMeter>()?.Count}, main-thread ms each: {world.GetSystem<HitMeter>()?.Summary().ToJsonString()}"); // meter
        world.Dispose();
    }

    [IterationSetup]
    public void Settled()
    {
        if (hits > 0 && hits % HitsPerLoad == 0)
        {
            Load();
        }

        Settle();
    }

    [Benchmark(Baseline = true, Description = "Level 1, four still frames")]
    public void StillFrames()
    {
        for (var i = 0; i < FramesTouched; i++)
        {
            world.RunFrame(Step);
        }
    }

    [Benchmark(Description = "a strength-1 hit on the torso + its four frames")]
    public void Hit()
    {
        voxels.AddDestruction(1f, torso.TransformPoint(Spots[hits++ % Spots.Length]), -torso.Forward);
        for (var i = 0; i < FramesTouched; i++)
        {
            world.RunFrame(Step);
        }
    }

    private void Load()
    {
        SceneManager.LoadSceneNow("Level1");
        world.RunFrames(60, Step);
        torso = world.Find("Ragdoll/torso")?.Node ?? throw new InvalidOperationException("Level 1 has no Ragdoll/torso.");
        voxels = torso.SceneObject.GetComponentInChildren<VoxelObject>() ?? throw new InvalidOperationException("The torso has no voxel model.");
        voxels.loadingTime = FramesTouched - 1;
    }

    // Until the last hit is done with and its fragments have shrunk away.
    private void Settle()
    {
        for (var i = 0; i < 400 && (voxels.DestructionCount > 0 || voxels.RecalculationI is { IsDone: false } || AnyFragmentOut()); i++)
        {
            world.RunFrame(Step);
        }
    }

    private bool AnyFragmentOut()
    {
        foreach (var node in voxels.Fragments.fragmentsT)
        {
            if (node is not null && !node.SceneObject.IsDestroyed && node.SceneObject.ActiveSelf)
            {
                return true;
            }
        }

        return false;
    }
}
