using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Shatterdoll.Engine;

namespace Shatterdoll.Bench.Replay;

/// <summary>
/// The instant replay's costs per frame in Level 1 at rest and in the playground full of debris:
/// the baseline walks the renderers as the window's scene pass does before it draws (mesh,
/// bounds, placement); recording a frame and showing a recorded frame on the stage should cost
/// about as much. The custom columns give the buffer's memory after five seconds of each scene.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(Config))]
public class ReplayBufferBench
{
    private World world = null!;
    private ReplayRecorder recorder = null!;
    private ReplayStage stage = null!;
    private int shown;

    [Params(ReplayWorlds.Level, ReplayWorlds.Playground)]
    public string Scene { get; set; } = ReplayWorlds.Level;

    [GlobalSetup]
    public void Setup()
    {
        (world, recorder, _) = ReplayWorlds.Build(Scene);
        stage = new ReplayStage(world);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        stage.Dispose();
        world.Dispose();
    }

    [Benchmark(Baseline = true)]
    public float WalkDrawList()
    {
        var sum = 0f;
        var renderers = world.GetSystem<RenderSystem>()!.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.Mesh is { } mesh)
            {
                sum += r.WorldBounds.Center.X + r.Node.LocalToWorldMatrix.M41 + mesh.Version;
            }
        }

        return sum;
    }

    [Benchmark]
    public void RecordFrame() => recorder.RecordFrame();

    [Benchmark]
    public void ShowRecordedFrame()
    {
        stage.Show(recorder, shown);
        shown = (shown + 1) % recorder.FrameCount;
    }

    private sealed class Config : ManualConfig
    {
        public Config() => AddColumn(
            new ReplayMemoryColumn("HeldMiB"), new ReplayMemoryColumn("KeptMeshMiB"), new ReplayMemoryColumn("Seconds"),
            new ReplayMemoryColumn("Frames"), new ReplayMemoryColumn("Renderers"), new ReplayMemoryColumn("Particles"),
            new ReplayMemoryColumn("Debris"));
    }
}
