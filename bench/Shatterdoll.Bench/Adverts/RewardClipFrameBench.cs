using System.Numerics;
using BenchmarkDotNet.Attributes;
using Shatterdoll.Bench.Frames;
using Shatterdoll.Engine;
using Shatterdoll.Engine.Raylib;
using Shatterdoll.TestSupport;

namespace Shatterdoll.Bench.Adverts;

/// <summary>
/// One frame of Level 1 in a 1280 x 720 window at medium quality with a 640 x 360 view over it, as
/// a reward video shows its clip: the baseline row leaves the view empty; the other shows the
/// grenade rain's clip at its busiest (3.2 s in: grenades falling and fireballs), drawn into its own
/// picture each frame. The ratio is what the clip adds to a frame. Needs a display (xvfb-run).
/// </summary>
[InProcess]
[WarmupCount(2)]
[IterationCount(10)]
public class RewardClipFrameBench
{
    private readonly ScriptedInput input = new();
    private World world = null!;
    private PreviewStage? stage;

    [GlobalSetup(Target = nameof(EmptyView))]
    public void SetupEmptyView() => Open(withClip: false);

    [GlobalSetup(Target = nameof(GrenadeRainClip))]
    public void SetupClip() => Open(withClip: true);

    [GlobalCleanup]
    public void Cleanup()
    {
        stage?.Dispose();
        world.Dispose();
    }

    [Benchmark(Baseline = true, Description = "Level 1 under an empty 640 x 360 view")]
    public void EmptyView() => world.RunFrame(FrameWorlds.Frame);

    [Benchmark(Description = "Level 1 under the grenade rain's clip")]
    public void GrenadeRainClip() => world.RunFrame(FrameWorlds.Frame);

    private void Open(bool withClip)
    {
        if (!PackedFiles.IsInitialised)
        {
            PackedFiles.Initialise(RepositoryFolders.Content);
        }

        ContentTypes.Register(typeof(Shardwell.VoxelData).Assembly);
        ContentTypes.Register(typeof(SoundManager).Assembly);
        world = new World(new RaylibBackend(multisampling: false, new RaylibUiModule()));
        world.AddSystem(new InputSystem(input));
        world.AddSystem(new AudioSystem(new NullAudioDevice(record: false)));
        world.RequireSystem<RenderSystem>().Quality = GraphicsQuality.Medium;
        SceneManager.LoadSceneNow("Level1");

        var canvas = new SceneObject(world, "Bench Canvas");
        canvas.AddComponent<Canvas>().sortingOrder = 100;
        var viewObject = new SceneObject(world, "Clip");
        viewObject.Node.SetParent(canvas.Node);
        viewObject.AddComponent<UiRect>().SetFixed(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(640f, 360f));
        var view = viewObject.AddComponent<StageView>();
        if (withClip)
        {
            var clip = new Shatterdoll.GrenadeRainClip(new ClipModels());
            stage = new PreviewStage();
            clip.Build(stage);
            clip.Pose(3.2f, 5f);
            view.Stage = stage;
        }

        world.RunFrames(FrameWorlds.WarmUpFrames, FrameWorlds.Frame);
        // The level asks for 60 frames a second; the benchmark wants the frame's work, not the wait.
        world.Clock.TargetFrameRate = 0;
    }
}
