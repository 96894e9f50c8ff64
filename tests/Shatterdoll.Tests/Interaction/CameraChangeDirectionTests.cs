/*
 * Checks the camera rig's quarter turns: how long they take, where they end and what happens to
 * presses made meanwhile. The rig is a lone component in an empty world, started by one frame in
 * the constructor. A test calls a Rotate method, runs frames and compares the local rotation with
 * an absolute target, so errors that add up over several turns would show.
 */
using System.Numerics;
using Shatterdoll.Engine;

namespace Shatterdoll.Tests.Interaction;

public sealed class CameraChangeDirectionTests : IDisposable
{
    private readonly World world = new();
    private readonly CameraChangeDirection rig;

    public CameraChangeDirectionTests()
    {
        rig = new SceneObject(world, "CameraRig").AddComponent<CameraChangeDirection>();
        world.RunFrame(0.02f);
    }

    public void Dispose() => world.Dispose();

    [Fact]
    public void A_quarter_turn_lands_exactly_on_its_target_after_half_a_second()
    {
        rig.RotateRight();
        // It must still be turning after 24 frames; the next one, the 25th, has to finish the
        // turn.
        world.RunFrames(24);
        Assert.True(rig.IsRotating);

        world.RunFrame(0.02f);

        Assert.False(rig.IsRotating);
        // Compared with exactly 0 and no tolerance, so the rig must be set onto its target and not
        // merely come close. The five frames after that show that it stays put.
        Assert.Equal(0f, Rotation.Angle(Rotation.Euler(0, 90, 0), rig.Node.LocalRotation));
        var landed = rig.Node.LocalRotation;
        world.RunFrames(5);
        Assert.Equal(landed, rig.Node.LocalRotation);
    }

    [Fact]
    public void A_press_during_a_turn_is_lost()
    {
        rig.RotateRight();
        world.RunFrames(3);
        // Both presses fall within the first turn and must not be queued either: after a full
        // second the yaw is 90, not 180, and the pitch is still 0.
        rig.RotateRight();
        rig.RotateDown();
        world.RunFor(1f);

        Assert.Equal(90f, rig.TargetYaw);
        Assert.Equal(0f, rig.TargetPitch);
        Assert.Equal(0f, Rotation.Angle(Rotation.Euler(0, 90, 0), rig.Node.LocalRotation));
    }

    /// <summary>
    /// Method names for the test to call by reflection, each with four turns, which make a full
    /// circle.
    /// </summary>
    public static TheoryData<string, int> Turns => new()
    {
        { nameof(CameraChangeDirection.RotateRight), 4 },
        { nameof(CameraChangeDirection.RotateLeft), 4 },
        { nameof(CameraChangeDirection.RotateDown), 4 },
        { nameof(CameraChangeDirection.RotateUp), 4 },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void Every_quarter_turn_the_same_way_eases_without_a_jump_and_ends_on_its_absolute_target(string turn, int count)
    {
        var press = typeof(CameraChangeDirection).GetMethod(turn)!;
        var axis = turn is "RotateRight" or "RotateLeft" ? Vector3.UnitY : Vector3.UnitX;
        var sign = turn is "RotateRight" or "RotateDown" ? 1f : -1f;
        for (var n = 1; n <= count; n++)
        {
            press.Invoke(rig, null);
            // Counted from zero and not from the current rotation: the third RotateLeft aims at a
            // yaw of -270.
            var target = Rotation.Euler(axis * (sign * 90f * n));
            var before = rig.Node.LocalRotation;
            var left = Rotation.Angle(before, target);
            for (var i = 0; i < 25; i++)
            {
                world.RunFrame(0.02f);
                var now = rig.Node.LocalRotation;

                // Every step closes in on the target by a small turn about the turn's own axis:
                // no jump, no turning back, no wobble off the axis.
                var step = Rotation.Angle(before, now);
                var nowLeft = Rotation.Angle(now, target);
                // An even turn would take 90 / 25 = 3.6 degrees a frame, so 20 leaves room for
                // easing and still catches a jump.
                Assert.True(step < 20f, $"turn {n} step {i} jumps {step}°");
                Assert.True(nowLeft <= left + 1e-3f, $"turn {n} step {i} turns back: {left}° -> {nowLeft}°");
                Assert.True(Vector3.Distance(axis, Vector3.Transform(axis, now)) < 1e-4f, $"turn {n} step {i} leaves the axis");
                before = now;
                left = nowLeft;
            }

            Assert.False(rig.IsRotating);
            Assert.Equal(0f, Rotation.Angle(target, rig.Node.LocalRotation));
        }
    }

    [Fact]
    public void Turns_read_the_rig_where_something_else_left_it()
    {
        rig.Node.LocalRotation = Rotation.Euler(0, 350, 0);
        // The target counts from the rig's own yaw of 0, not from where it was left, so it is 90
        // and not -10 + 90 = 80.
        rig.RotateRight();
        world.RunFor(0.5f);

        // From -10 to 90 the short way round, not from 350 back down to 90.
        Assert.True(Rotation.Angle(Rotation.Euler(0, 90, 0), rig.Node.LocalRotation) < 1e-3f);
    }
}
