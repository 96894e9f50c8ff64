using System.Numerics;
using Shatterdoll.Engine;
using Shatterdoll.Tests.Determinism;
using Shatterdoll.Tests.Shell;

namespace Shatterdoll.Tests.Replay;

/// <summary>F9 in Level 1 as shipped: the replay of a torn arm, and the level afterwards.</summary>
public sealed class InstantReplayTests
{
    private const float Step = 1f / 60f;

    [Fact]
    public void F9_replays_the_torn_arm_frame_by_frame_and_the_level_then_plays_on_as_if_it_had_not()
    {
        var plain = PlayLevel1(watch: false);
        var watched = PlayLevel1(watch: true);

        Assert.Equal(plain, watched);
    }

    // Level 1, seeded; the left arm struck at its shoulder at frame 40 (it tears off), then either
    // two replays (one to its end, one ended by Esc) or none; the same frames of play either way.
    private static string PlayLevel1(bool watch)
    {
        using var settings = new SettingsScope();
        using var game = new GameContent();
        Rng.Seed(2024);
        SceneManager.LoadSceneNow("Level1");
        var world = game.World;
        var arm = world.Find("Ragdoll/arm_left")!.GetComponent<Limb>()!;
        Vector3[] armBefore = [];
        for (var frame = 1; frame <= 90; frame++)
        {
            if (frame == 40)
            {
                armBefore = ArmMesh(arm).Vertices;
                arm.Damage(80, Limb.WorldAnchor(arm.joint!), -Vector3.UnitZ, overrideDamageLimit: true);
            }

            world.RunFrame(Step);
        }

        Assert.True(arm.IsDead());
        Assert.NotSame(armBefore, ArmMesh(arm).Vertices);
        var replay = world.FindObjectOfType<InstantReplay>()!;

        // A blow on the chest just before F9: its shake, its rebuild job and its debris are under
        // way while the replay plays, and must carry on afterwards as if nothing had happened.
        var torso = world.Find("Ragdoll/torso")!.GetComponent<Limb>()!;
        torso.Damage(80, torso.Node.TransformPoint(new Vector3(0f, 0.2f, -0.4f)), -Vector3.UnitZ, overrideDamageLimit: true);

        // The frame F9 is pressed in still plays; the plain run plays it without the key.
        PressIf(watch, game, Key.F9);
        if (watch)
        {
            WatchToTheEnd(game, replay, armBefore);
        }

        PressIf(watch, game, Key.F9);
        if (watch)
        {
            Assert.True(replay.IsPlaying);
            var held = LevelDeterminismTests.Hash(world);
            world.RunFrames(5, Step);
            // F2 still takes a picture while the replay plays (a window-less run says why none was written).
            Press(game, Key.F2);
            world.RunFrames(5, Step);
            Assert.StartsWith("Screenshot not saved", world.FindObjectOfType<ScreenshotKey>()!.NoteText, StringComparison.Ordinal);
            Press(game, Key.Escape);
            Assert.False(replay.IsPlaying);
            Assert.Equal(held, LevelDeterminismTests.Hash(world));
            // Esc ended the replay; it did not open the level's overlay too.
            Assert.False(world.FindObjectOfType<OverlayMenu>()!.IsOpen);
        }

        // A last blow throws debris with the game's random numbers: a replay that drew on them
        // (a shake routine stepping while held) would send it elsewhere.
        torso.Damage(80, torso.Node.TransformPoint(new Vector3(0.2f, -0.2f, -0.4f)), -Vector3.UnitZ, overrideDamageLimit: true);
        world.RunFrames(60, Step);
        return LevelDeterminismTests.Hash(world);
    }

    private static void WatchToTheEnd(GameContent game, InstantReplay replay, Vector3[] armBefore)
    {
        var world = game.World;
        var clock = world.Clock;
        Assert.True(replay.IsPlaying);
        Assert.Same(replay, world.Hold);
        Assert.Same(replay.Stage!.World, world.GetSystem<RenderSystem>()!.Stage);
        Assert.Equal(InstantReplay.StatusText(replay.playbackSpeed), world.Find("LevelMenu/ReplayStatus")!.GetComponent<Label>()!.text);
        var live = (LevelDeterminismTests.Hash(world), clock.Elapsed, clock.SimulatedFrameCount);
        var recorder = replay.Recorder;
        var frames = recorder.FrameCount;
        Assert.InRange(frames, 85, 92);

        var shown = new List<int> { replay.ShownFrame };
        var sawArmAsItWas = false;
        var blended = false;
        for (var i = 0; i < 1000 && replay.IsPlaying; i++)
        {
            world.RunFrame(Step);
            if (!replay.IsPlaying)
            {
                break;
            }

            var at = replay.ShownFrame;
            var blend = replay.ShownBlend;
            shown.Add(at);
            blended |= blend > 0f;
            // The stage draws exactly the frame's recorded renderers, each where it was, or that share
            // of the way to where it was in the next frame.
            var frame = recorder.Frame(at);
            var next = at + 1 < frames ? recorder.Frame(at + 1) : frame;
            var recorded = Enumerable.Range(0, frame.RendererCount).Select(k =>
            {
                var d = recorder.Renderer(frame, k);
                return blend > 0f && k < next.RendererCount && recorder.Renderer(next, k).Id == d.Id
                    ? Vector3.Lerp(d.Position, recorder.Renderer(next, k).Position, blend)
                    : d.Position;
            }).OrderBy(p => (p.X, p.Y, p.Z));
            Assert.Equal(recorded, replay.Stage!.Renderers.Select(r => r.Node.Position).OrderBy(p => (p.X, p.Y, p.Z)));
            sawArmAsItWas |= replay.Stage.Renderers.Any(r => ReferenceEquals(r.Mesh?.Vertices, armBefore));
        }

        // Every recorded frame in order, each for a frame or two at half speed, the last one last.
        Assert.False(replay.IsPlaying);
        Assert.Equal(0, shown[0]);
        Assert.Equal(frames - 1, shown[^1]);
        Assert.All(shown.Zip(shown.Skip(1)), p => Assert.InRange(p.Second - p.First, 0, 1));
        Assert.True(sawArmAsItWas, "the arm was never drawn with the mesh it had before the blow");
        Assert.True(blended, "the replay never moved a renderer between two recorded frames");
        Assert.Null(world.Hold);
        Assert.Null(world.GetSystem<RenderSystem>()!.Stage);
        Assert.Equal(string.Empty, world.Find("LevelMenu/ReplayStatus")!.GetComponent<Label>()!.text);
        Assert.Equal(live, (LevelDeterminismTests.Hash(world), clock.Elapsed, clock.SimulatedFrameCount));
        Assert.True(recorder.Recording);
    }

    private static Mesh ArmMesh(Limb arm) => arm.GetComponentInChildren<MeshHolder>()!.mesh!;

    private static void PressIf(bool press, GameContent game, Key key)
    {
        if (press)
        {
            Press(game, key);
        }
        else
        {
            game.World.RunFrame(Step);
        }
    }

    private static void Press(GameContent game, Key key)
    {
        game.Script.PressKey(key);
        game.World.RunFrame(Step);
        game.Script.ReleaseAll();
    }
}
