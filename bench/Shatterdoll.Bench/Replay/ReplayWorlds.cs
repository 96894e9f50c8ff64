using System.Numerics;
using Shatterdoll.Bench.Frames;
using Shatterdoll.Engine;

namespace Shatterdoll.Bench.Replay;

/// <summary>
/// Scenes for the instant-replay rows, each with five seconds recorded as the level's F9 would
/// replay them: Level 1 standing idle, and the voxel playground full of debris (the development
/// hit tool strikes the screen centre every tenth frame, as a player hammering it would).
/// </summary>
public static class ReplayWorlds
{
    /// <summary>Frames of hits that fill the playground with debris before recording starts.</summary>
    public const int FillFrames = 1_200;

    public const string Level = "Level1";

    public const string Playground = "VoxelPlayground";

    private static readonly Dictionary<string, Figures> Measured = [];

    /// <summary>What a recorder holds after five seconds of a scene.</summary>
    public sealed record Figures(long HeldBytes, long RingBytes, long KeptMeshBytes, int Frames, float Seconds, int RenderersPerFrame, int ParticlesPerFrame, int MeshVersions, int Debris);

    /// <summary>The scene loaded, filled and recorded for five seconds; its recorder is recording.</summary>
    public static (World World, ReplayRecorder Recorder, Action Frame) Build(string scene)
    {
        if (!PackedFiles.IsInitialised)
        {
            PackedFiles.Initialise(Shatterdoll.TestSupport.RepositoryFolders.Content);
        }

        ContentTypes.Register(typeof(Shardwell.VoxelData).Assembly);
        ContentTypes.Register(typeof(SoundManager).Assembly);
        var world = FrameWorlds.Empty(new ScriptedInput());
        DevMode.Enabled = scene == Playground;
        SceneManager.LoadSceneNow(scene);
        var recorder = world.RequireSystem<ReplayRecorder>();
        recorder.Recording = true;
        var tool = world.FindObjectOfType<DevHitTool>();
        var frame = 0;
        void Step()
        {
            if (tool is not null && frame % 10 == 0)
            {
                tool.HitAt(new Vector2(Screen.Width / 2f, Screen.Height / 2f));
            }

            frame++;
            world.RunFrame(FrameWorlds.Frame);
        }

        for (var i = 0; i < (tool is null ? 60 : FillFrames); i++)
        {
            Step();
        }

        recorder.Clear();
        for (var i = 0; i < 300; i++)
        {
            Step();
        }

        return (world, recorder, Step);
    }

    /// <summary>The figures of a scene, measured once per process.</summary>
    public static Figures Measure(string scene)
    {
        if (Measured.TryGetValue(scene, out var known))
        {
            return known;
        }

        var (world, recorder, _) = Build(scene);
        var newest = recorder.Frame(recorder.FrameCount - 1);
        var debris = world.Objects.Count(o => o.ActiveInHierarchy && Shardwell.Debris.Is(o));
        var figures = new Figures(recorder.HeldBytes, recorder.RingBytes, recorder.KeptMeshBytes, recorder.FrameCount, recorder.Seconds,
            newest.RendererCount, newest.ParticleCount, recorder.MeshVersions, debris);
        world.Dispose();
        Measured[scene] = figures;
        return figures;
    }
}
