using System.Numerics;
using BenchmarkDotNet.Attributes;
using Shatterdoll.Engine;

namespace Shatterdoll.Bench.Frames;

/// <summary>
/// One 60 Hz frame of the whole engine with the null backend: an empty world (the baseline), the
/// sandbox scene once its bodies have settled, and the sandbox with sleep off and the drag tool
/// pulling a box round in circles. Three more rows add what the game does on top: a static
/// collider carried by a moving object, pooled objects switched off and on, and a body spawned
/// and destroyed every frame. Allocated bytes per frame read zero on every row but the spawning
/// one, whose objects are new by nature.
/// </summary>
[MemoryDiagnoser]
public class FrameBench
{
    private const int PooledObjects = 8;

    private readonly ScriptedInput emptyInput = new();
    private readonly ScriptedInput settledInput = new();
    private readonly ScriptedInput awakeInput = new();
    private readonly List<SceneObject> pooled = [];
    private World empty = null!;
    private World settled = null!;
    private World awake = null!;
    private World carried = null!;
    private World toggled = null!;
    private World spawned = null!;
    private Node carrier = null!;
    private SceneObject spawnTemplate = null!;
    private SceneObject? lastSpawn;
    private Vector2 grabbedAt;
    private int dragFrame;
    private int carryFrame;
    private int toggleFrame;

    [GlobalSetup]
    public void Setup()
    {
        empty = FrameWorlds.Empty(emptyInput);
        settled = FrameWorlds.Sandbox(settledInput, keepAwake: false);
        awake = FrameWorlds.Sandbox(awakeInput, keepAwake: true);
        grabbedAt = FrameWorlds.GrabBox(awake, awakeInput);

        // A wall on a moving holder, off to the side of the sandbox's bodies: a door or a platform.
        carried = FrameWorlds.Sandbox(new ScriptedInput(), keepAwake: false);
        var holder = new SceneObject(carried, "Carrier");
        holder.Node.Position = new Vector3(12f, 1f, 0f);
        var wall = new SceneObject(carried, "Wall");
        wall.Node.SetParent(holder.Node, worldPositionStays: false);
        wall.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 2f, 2f);
        carrier = holder.Node;

        // Drawn objects kept in a pool and switched off and on, as blood drops and debris are.
        toggled = FrameWorlds.Sandbox(new ScriptedInput(), keepAwake: false);
        var cube = toggled.Find("Box1")!.GetComponent<MeshHolder>()!.mesh;
        for (var i = 0; i < PooledObjects; i++)
        {
            var obj = new SceneObject(toggled, "Pooled");
            obj.Node.Position = new Vector3(-12f, 0.5f, i);
            obj.AddComponent<MeshHolder>().mesh = cube;
            obj.AddComponent<MeshRenderer>();
            pooled.Add(obj);
        }

        spawned = FrameWorlds.Sandbox(new ScriptedInput(), keepAwake: false);
        spawnTemplate = spawned.Find("Box1")!;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        empty.Dispose();
        settled.Dispose();
        awake.Dispose();
        carried.Dispose();
        toggled.Dispose();
        spawned.Dispose();
    }

    [Benchmark(Baseline = true, Description = "empty world")]
    public void EmptyWorld() => empty.RunFrame(FrameWorlds.Frame);

    [Benchmark(Description = "sandbox, settled")]
    public void SandboxSettled() => settled.RunFrame(FrameWorlds.Frame);

    [Benchmark(Description = "sandbox, awake + drag")]
    public void SandboxAwake()
    {
        awakeInput.Move(0, DragPoint(grabbedAt, ++dragFrame));
        awake.RunFrame(FrameWorlds.Frame);
    }

    [Benchmark(Description = "sandbox + carried wall")]
    public void CarriedWall()
    {
        carrier.Position = new Vector3(12f, 1f, 2f * MathF.Sin(++carryFrame * MathF.Tau / 240f));
        carried.RunFrame(FrameWorlds.Frame);
    }

    [Benchmark(Description = "sandbox + 8 pooled toggled")]
    public void PooledToggled()
    {
        // Half the pool goes off and the other half on, every frame.
        var parity = ++toggleFrame & 1;
        for (var i = 0; i < pooled.Count; i++)
        {
            pooled[i].SetActive((i & 1) == parity);
        }

        toggled.RunFrame(FrameWorlds.Frame);
    }

    [Benchmark(Description = "sandbox + spawn/destroy box")]
    public void SpawnAndDestroy()
    {
        if (lastSpawn is not null)
        {
            spawned.Destroy(lastSpawn);
        }

        lastSpawn = spawned.Instantiate(spawnTemplate, new Vector3(-12f, 0.5f, -4f), Quaternion.Identity);
        spawned.RunFrame(FrameWorlds.Frame);
    }

    /// <summary>A circle of 120 pixels round the grab point, once every 4 s at 60 Hz.</summary>
    public static Vector2 DragPoint(Vector2 centre, int frame)
    {
        var angle = frame * MathF.Tau / 240f;
        return centre + (120f * new Vector2(MathF.Cos(angle) - 1f, MathF.Sin(angle)));
    }
}
