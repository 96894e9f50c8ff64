using BenchmarkDotNet.Attributes;
using Shatterdoll.Engine;
using Shatterdoll.Engine.Raylib;
using Shatterdoll.TestSupport;

namespace Shatterdoll.Bench.Frames;

/// <summary>
/// One frame of Level 1 standing idle in a 1280 x 720 window, drawn as the player sees it (the
/// level, the figure, the weapons, the interface): the baseline row draws every renderer on its
/// own each frame, as the game did before; the other keeps the still scenery merged and its
/// picture and shadow map between frames. Both run in this process, one window each, at each
/// graphics quality. Needs a display (run under xvfb-run on a server).
/// </summary>
[InProcess]
[WarmupCount(2)]
[IterationCount(10)]
public class LevelFrameBench
{
    private readonly ScriptedInput input = new();
    private World world = null!;

    [Params(GraphicsQuality.Low, GraphicsQuality.Medium, GraphicsQuality.High)]
    public GraphicsQuality Quality { get; set; }

    [GlobalSetup(Target = nameof(WholeLevel))]
    public void SetupWholeLevel() => Open(keepStillScenery: false);

    [GlobalSetup(Target = nameof(KeptScenery))]
    public void SetupKeptScenery() => Open(keepStillScenery: true);

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    [Benchmark(Baseline = true, Description = "Level 1 idle, every renderer each frame")]
    public void WholeLevel() => world.RunFrame(FrameWorlds.Frame);

    [Benchmark(Description = "Level 1 idle, still scenery kept")]
    public void KeptScenery() => world.RunFrame(FrameWorlds.Frame);

    private void Open(bool keepStillScenery)
    {
        if (!PackedFiles.IsInitialised)
        {
            PackedFiles.Initialise(RepositoryFolders.Content);
        }

        ContentTypes.Register(typeof(Shardwell.VoxelData).Assembly);
        ContentTypes.Register(typeof(SoundManager).Assembly);
        var backend = new RaylibBackend(multisampling: Quality == GraphicsQuality.High, new RaylibUiModule())
        {
            KeepStillScenery = keepStillScenery,
        };
        world = new World(backend);
        world.AddSystem(new InputSystem(input));
        world.AddSystem(new AudioSystem(new NullAudioDevice(record: false)));
        world.RequireSystem<RenderSystem>().Quality = Quality;
        SceneManager.LoadSceneNow("Level1");
        world.RunFrames(FrameWorlds.WarmUpFrames, FrameWorlds.Frame);
        // The level asks for 60 frames a second; the benchmark wants the frame's work, not the wait.
        world.Clock.TargetFrameRate = 0;
    }
}
