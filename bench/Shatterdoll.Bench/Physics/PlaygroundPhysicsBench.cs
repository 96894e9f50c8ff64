using System.Numerics;
using BenchmarkDotNet.Attributes;
using Shatterdoll.Bench.Frames;
using Shatterdoll.Engine;
using Shatterdoll.TestSupport;

namespace Shatterdoll.Bench.Physics;

/// <summary>
/// One frame of the voxel playground after 1,200 frames of dev-tool hits at the screen centre
/// (one every 10 frames, as the playground script of the closing note plays them) and 3 s of
/// quiet: its ~2,000 debris pieces asleep as the game leaves them, against the same pile with
/// sleeping switched off (every piece awake, the baseline). Frames of 0.02 s, one physics step each.
/// </summary>
[MemoryDiagnoser]
public class PlaygroundPhysicsBench
{
    public const int HitFrames = 1200;
    public const int QuietFrames = 150;
    private const float Frame = 0.02f;
    private World world = null!;

    [GlobalSetup(Target = nameof(AllAwake))]
    public void SetupAwake() => world = Build(sleeping: false);

    [GlobalSetup(Target = nameof(Settled))]
    public void SetupSettled() => world = Build(sleeping: true);

    [GlobalCleanup]
    public void Cleanup()
    {
        world.Dispose();
        DevMode.Enabled = false;
    }

    [Benchmark(Baseline = true, Description = "playground pile, all awake")]
    public void AllAwake() => world.RunFrame(Frame);

    [Benchmark(Description = "playground pile, settled")]
    public void Settled() => world.RunFrame(Frame);

    /// <summary>The playground after the hits and the quiet; sleeping off afterwards for the baseline.</summary>
    public static World Build(bool sleeping)
    {
        if (!PackedFiles.IsInitialised)
        {
            PackedFiles.Initialise(RepositoryFolders.Content);
        }

        ContentTypes.Register(typeof(Shardwell.VoxelData).Assembly);
        ContentTypes.Register(typeof(SoundManager).Assembly);
        DevMode.Enabled = true;
        var world = FrameWorlds.Empty(new ScriptedInput());
        world.RequireSystem<PhysicsWorld>().Repeatable = true;
        SceneManager.LoadSceneNow("VoxelPlayground");
        var tool = world.FindObjectOfType<DevHitTool>() ?? throw new InvalidOperationException("The playground has no dev hit tool.");
        var centre = new Vector2(Screen.Width / 2f, Screen.Height / 2f);
        for (var f = 1; f <= HitFrames + QuietFrames; f++)
        {
            if (f % 10 == 0 && f <= HitFrames)
            {
                tool.HitAt(centre);
            }

            world.RunFrame(Frame);
        }

        var debris = 0;
        var awake = 0;
        foreach (var body in world.FindObjectsOfType<RigidBody>())
        {
            if (Shardwell.Debris.Is(body.SceneObject))
            {
                debris++;
                awake += body.IsSleeping ? 0 : 1;
            }
        }

        Console.WriteLine($"// playground: {debris} debris pieces, {awake} awake after the quiet");
        if (!sleeping)
        {
            world.RequireSystem<PhysicsWorld>().AllowSleeping = false;
            world.RunFrames(5, Frame);
        }

        return world;
    }
}
