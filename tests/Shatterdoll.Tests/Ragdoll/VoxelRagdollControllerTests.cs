/*
 * Checks the controller that holds a torso at its starting rotation, first as a bare torque
 * calculation and then in running scenes. UprightTorque is fed a table of rotations and spins with
 * the torque expected for each. The scene tests build a torso with one jointed arm through Figure,
 * knock it and measure the turn with AngleDegrees. The holding ends for good once a limb is torn
 * off, and a figure with no torso ends up disabled as well.
 */
using System.Numerics;
using Shatterdoll.Engine;

namespace Shatterdoll.Tests.Ragdoll;

public sealed class VoxelRagdollControllerTests
{
    private const float Kp = 500f;
    private const float Kd = 8f;
    /// <summary>
    /// Sine and cosine of 45°, about 0.7071: the two non-zero parts of a quaternion that turns by
    /// 90° about one axis.
    /// </summary>
    private static readonly float Half = MathF.Sqrt(0.5f);

    /// <summary>
    /// A row holds target, rotation, spin and expected torque. The error is the target times the
    /// inverse rotation, negated if its w is below 0. For the rotation (0, 0.6, 0, -0.8) the
    /// inverse is (0, -0.6, 0, -0.8), which is negated to (0, 0.6, 0, 0.8) and gives 0.6 × 500 =
    /// 300 about y.
    /// </summary>
    public static TheoryData<Quaternion, Quaternion, Vector3, Vector3> Torques => new()
    {
        // At the target and still: nothing.
        { Quaternion.Identity, Quaternion.Identity, Vector3.Zero, Vector3.Zero },
        // Turned a quarter about x: pushed back about -x by the error's vector part, sin 45°.
        { Quaternion.Identity, new Quaternion(Half, 0f, 0f, Half), Vector3.Zero, new Vector3(-Kp * Half, 0f, 0f) },
        // Exactly half a turn: the error's w is 0, which counts as the positive side.
        { Quaternion.Identity, new Quaternion(0f, 1f, 0f, 0f), Vector3.Zero, new Vector3(0f, -Kp, 0f) },
        // More than half a turn the short way round is the other way: the sign flips.
        { Quaternion.Identity, new Quaternion(0f, 0.6f, 0f, -0.8f), Vector3.Zero, new Vector3(0f, Kp * 0.6f, 0f) },
        // The target on the left of the product: (x90)·(y90)⁻¹ = (0.5, -0.5, -0.5, 0.5).
        { new Quaternion(Half, 0f, 0f, Half), new Quaternion(0f, Half, 0f, Half), Vector3.Zero, new Vector3(0.5f, -0.5f, -0.5f) * Kp },
        // Spin is damped whatever the orientation.
        { Quaternion.Identity, Quaternion.Identity, new Vector3(1f, -2f, 3f), new Vector3(-Kd, 2f * Kd, -3f * Kd) },
    };

    [Theory]
    [MemberData(nameof(Torques))]
    public void The_torque_is_the_signed_error_vector_times_the_gain_less_the_damped_spin(Quaternion target, Quaternion rotation, Vector3 spin, Vector3 expected)
    {
        var (torque, _) = VoxelRagdollController.UprightTorque(target, rotation, spin, Kp, Kd);

        Assert.True(Vector3.Distance(expected, torque) < 1e-3f, $"{torque} instead of {expected}");
    }

    [Fact]
    public void A_torso_that_starts_tilted_is_held_at_its_tilt_after_a_knock()
    {
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 6f);
        using var held = Figure(tilt, controller: true);
        using var loose = Figure(tilt, controller: false);

        // Both figures get the same spin. The loose one shows that the knock is strong enough to
        // turn a torso by more than 10°, without which the held one staying within 1° would prove
        // little.
        foreach (var scene in new[] { held, loose })
        {
            scene["torso"].rb!.AngularVelocity = new Vector3(2f, 0f, 1f);
            scene.World.RunFor(2f, FigureScene.Step);
        }

        Assert.True(AngleDegrees(held["torso"].rb!.Rotation, tilt) < 1f, held["torso"].rb!.Rotation.ToString());
        Assert.True(AngleDegrees(loose["torso"].rb!.Rotation, tilt) > 10f);
        Assert.True(AngleDegrees(held.Controller!.StartRotation, tilt) < 0.01f);
    }

    [Fact]
    public void The_holding_stops_within_about_a_second_of_a_tear_and_never_comes_back()
    {
        using var scene = Figure(Quaternion.Identity, controller: true);
        var controller = scene.Controller!;
        // Running 1.5 s before the tear shows that the controller does not switch itself off while
        // the figure is whole.
        scene.World.RunFor(1.5f, FigureScene.Step);
        Assert.False(controller.IsDisabled);

        scene["arm"].RemoveLimbFromTorso();
        var waited = 0f;
        // The 3 s limit ends the loop if the controller never stops; the range check below then
        // fails.
        while (!controller.IsDisabled && waited < 3f)
        {
            scene.World.RunFrame(FigureScene.Step);
            waited += FigureScene.Step;
        }

        // The lower bound asks for at least one frame between the tear and the stop, and the upper
        // one allows two frames beyond a full second.
        Assert.InRange(waited, FigureScene.Step / 2f, 1f + (2f * FigureScene.Step));
        var lastError = controller.LastError;
        scene["torso"].rb!.AngularVelocity = new Vector3(0f, 0f, 2f);
        // With the torn arm gone only a living part is left, and the controller must still not
        // take hold again. The unchanged LastError and the torso's turn of more than 30° both show
        // that it did not.
        scene.World.DestroyImmediate(scene["arm"].SceneObject);
        scene.World.RunFor(2f, FigureScene.Step);
        Assert.True(controller.IsDisabled);
        Assert.Equal(lastError, controller.LastError);
        Assert.True(AngleDegrees(scene["torso"].rb!.Rotation, Quaternion.Identity) > 30f);
    }

    [Fact]
    public void A_figure_without_a_torso_is_reported_and_never_held()
    {
        using var scene = new FigureScene([FigurePart.Bare("arm", Vector3.Zero, Vector3.UnitY)], controller: true);
        // Runs a little over a second, as the controller may take about that long to switch off.
        scene.World.RunFor(1.2f, FigureScene.Step);

        Assert.True(scene.Controller!.IsDisabled);
        Assert.Equal(Quaternion.Identity, scene.Controller.LastError);
        Assert.Contains(scene.Log.Errors, e => e.Contains("no torso", StringComparison.Ordinal));
    }

    private static FigureScene Figure(Quaternion rotation, bool controller) => new(
        [FigurePart.Bare("torso", Vector3.Zero), FigurePart.Bare("arm", new Vector3(0.45f, 0f, 0f), new Vector3(-0.1f, 0.3f, 0f))],
        rootRotation: rotation,
        controller: controller);

    private static float AngleDegrees(Quaternion a, Quaternion b)
    {
        // A quaternion and its negative are the same rotation, so the absolute dot product picks
        // the shorter way round. The cap at 1 matters because rounding can push the product just
        // above it, where Acos returns NaN. A dot of 0.866 gives 30°, doubled to an angle of 60°.
        var dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))));
        return 2f * MathF.Acos(dot) * 180f / MathF.PI;
    }
}
