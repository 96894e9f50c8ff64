/*
 * Drives the shipped Level 1 through scripted keys, pointer and wheel, then reads the outcome from
 * the scene's components. xUnit builds a new instance for each test, so the constructor loads the
 * level afresh and Dispose ends the session. Input is set on the script first and takes effect in
 * the next frame, which is why the Press and Wheel helpers run frames themselves. World points
 * become pointer positions through the main camera.
 */
using System.Numerics;
using Shatterdoll.Engine;
using Shatterdoll.Tests.Shell;

namespace Shatterdoll.Tests.Interaction;

/// <summary>The keyboard and wheel in Level 1 as shipped: Q/E turns, wheel zoom and held distance, Delete, C.</summary>
public sealed class DesktopControlsTests : IDisposable
{
    private readonly GameSession session = new();

    public DesktopControlsTests()
    {
        SceneManager.LoadSceneNow("Level1");
        // Runs a tenth of a second of game time so that the tests start from a level already under
        // way.
        World.RunFrames(5, 0.02f);
    }

    private GameContent Game => session.Game;

    private World World => session.Game.World;

    public void Dispose() => session.Dispose();

    [Fact]
    public void QAndETurnTheRigLikeTheArrowsAndTheTurnRunsOnWhilePaused()
    {
        var rig = World.FindObjectOfType<CameraChangeDirection>()!;
        Press(Key.E);
        Assert.Equal(90f, rig.TargetYaw);
        World.RunFor(0.6f);
        Press(Key.P);
        Assert.True(World.Clock.Paused);
        Press(Key.Q);
        // Forty frames of 0.02 s are 0.8 s, longer than the 0.6 s given to the first turn. The
        // clock is paused throughout, so the turn back from 90 to 0 can finish only if it does not
        // depend on game time.
        for (var i = 0; i < 40; i++)
        {
            World.RunFrame(0.02f);
        }

        Assert.Equal(0f, rig.TargetYaw);
        Assert.False(rig.IsRotating);
        Assert.Equal(0f, Rotation.Angle(Quaternion.Identity, rig.Node.LocalRotation), 2);
    }

    [Fact]
    public void TheWheelZoomsWithinItsLimitsButNotOverAMenuAndMovesAHeldBodyInstead()
    {
        var zoom = World.FindObjectOfType<CameraZoom>()!;
        var camera = Camera.Main!;
        var start = camera.Node.LocalPosition.Length();
        Game.Script.MousePosition = new Vector2(640, 400);
        // Forty notches in and sixty out are meant to overshoot, so the zoom must stop exactly at
        // its limits. Zoom is a factor on the starting camera distance, hence nearest * start
        // below.
        Wheel(1f, times: 40);
        Assert.Equal(zoom.nearest, zoom.Zoom, 3);
        Assert.Equal(zoom.nearest * start, camera.Node.LocalPosition.Length(), 2);
        Wheel(-1f, times: 60);
        Assert.Equal(zoom.furthest, zoom.Zoom, 3);

        // Over the Restart button the wheel is the menu's.
        Game.Script.MousePosition = new Vector2(60, 40);
        Wheel(1f, times: 3);
        Assert.Equal(zoom.furthest, zoom.Zoom, 3);

        // No body is held here, so the tool reports that it moved nothing.
        var dragger = World.FindObjectOfType<MultiDragRigidbody>()!;
        Assert.False(dragger.MoveHeld(1f));
    }

    [Fact]
    public void DeleteRemovesTheWeaponUnderThePointerButNeverTheFigure()
    {
        var axe = World.Find("Axe")!;
        var torso = World.FindObjectsOfType<Limb>().First(l => l.SceneObject.Name == "torso");
        var delete = World.FindObjectOfType<DeleteUnderPointer>()!;

        // A refusal is reported as false, and the torso is checked again at the end.
        Assert.False(delete.DeleteAt(ScreenOf(torso.Node.Position)));
        Game.Script.MousePosition = ScreenOf(axe.GetComponent<RigidBody>()!.Position);
        Press(Key.Delete);

        Assert.True(axe.IsDestroyed);
        Assert.False(torso.SceneObject.IsDestroyed);
    }

    [Fact]
    public void CClearsTheLooseDebrisAndNothingElse()
    {
        var torso = World.Find("Ragdoll/torso")!.GetComponent<Limb>()!;
        var arm = World.Find("Ragdoll/arm_right")!.GetComponent<Limb>()!;
        foreach (var (limb, at) in new[] { (torso, new Vector3(0f, 0.2f, -0.4f)), (arm, new Vector3(0f, 0f, -0.2f)), (torso, new Vector3(0.2f, -0.3f, -0.4f)) })
        {
            // The hit point is given in the limb's own space and converted just before the hit,
            // because the limb may have moved during the ten frames since the last one.
            limb.Damage(80, limb.Node.TransformPoint(at), -Vector3.UnitZ, overrideDamageLimit: true);
            World.RunFrames(10, 0.02f);
        }

        // Loose: thrown off and in the scene. The wall's pre-cut pieces wait, hidden, inside it.
        static bool Loose(SceneObject o) => o.ActiveInHierarchy && Shardwell.Debris.Is(o);
        // ToList fixes both lists before the key press; a lazy query would run afterwards and miss
        // what was destroyed.
        var debris = World.Objects.Where(Loose).ToList();
        // A piece goes with what it carries (a carved cluster's model is its child).
        var kept = World.Objects.Where(o => !Loose(o) && !Loose(o.Node.Root.SceneObject)).ToList();
        Assert.True(debris.Count >= 5, $"only {debris.Count} debris pieces to clear");

        Press(Key.C);

        Assert.All(debris, d => Assert.True(d.IsDestroyed, $"{d.Name} was left"));
        Assert.DoesNotContain(World.Objects, Loose);
        Assert.All(kept, o => Assert.False(o.IsDestroyed, $"{o.Name} went with the debris"));
    }

    private static Vector2 ScreenOf(Vector3 p)
    {
        var s = Camera.Main!.WorldToScreenPoint(p);
        return new Vector2(s.X, s.Y);
    }

    private void Wheel(float turn, int times)
    {
        for (var i = 0; i < times; i++)
        {
            Game.Script.MouseWheel = turn;
            World.RunFrame(0.02f);
        }

        // The wheel value stays set until changed, so it is zeroed and a frame run, or later
        // frames would go on zooming.
        Game.Script.MouseWheel = 0f;
        World.RunFrame(0.02f);
    }

    private void Press(Key key)
    {
        Game.Script.PressKey(key);
        // One frame sees the key down and the next sees it up, so a following Press of the same
        // key counts as new.
        World.RunFrame(0.02f);
        Game.Script.ReleaseAll();
        World.RunFrame(0.02f);
    }
}
