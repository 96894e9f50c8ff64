using System.Numerics;
using BenchmarkDotNet.Attributes;
using Shatterdoll.Engine;

namespace Shatterdoll.Bench.Frames;

/// <summary>
/// One 60 Hz frame of the whole engine with the null backend: an empty world (the baseline), the
/// sandbox scene once its bodies have settled, and the sandbox with sleep off and the drag tool
/// pulling a box round in circles. Allocated bytes per frame should read zero on every row.
/// </summary>
[MemoryDiagnoser]
public class FrameBench
{
    private readonly ScriptedInput emptyInput = new();
    private readonly ScriptedInput settledInput = new();
    private readonly ScriptedInput awakeInput = new();
    private World empty = null!;
    private World settled = null!;
    private World awake = null!;
    private Vector2 grabbedAt;
    private int dragFrame;

    [GlobalSetup]
    public void Setup()
    {
        empty = FrameWorlds.Empty(emptyInput);
        settled = FrameWorlds.Sandbox(settledInput, keepAwake: false);
        awake = FrameWorlds.Sandbox(awakeInput, keepAwake: true);
        grabbedAt = FrameWorlds.GrabBox(awake, awakeInput);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        empty.Dispose();
        settled.Dispose();
        awake.Dispose();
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

    /// <summary>A circle of 120 pixels round the grab point, once every 4 s at 60 Hz.</summary>
    public static Vector2 DragPoint(Vector2 centre, int frame)
    {
        var angle = frame * MathF.Tau / 240f;
        return centre + (120f * new Vector2(MathF.Cos(angle) - 1f, MathF.Sin(angle)));
    }
}
