/*
 * Pins down the conventions of the engine's Rotation functions over System.Numerics quaternions: a
 * left-handed frame, angles in degrees, Euler turns in the order z, x, y, and products that apply
 * the right factor first. A theory draws its rows from the static TheoryData table above it, which
 * is built anew whenever it is read. Results are mostly judged by what a rotation does to a
 * vector, or by the angle between two rotations, through AssertClose and AssertSameRotation at the
 * end, so the sign a quaternion is written with does not matter there.
 */
using System.Numerics;

namespace Shatterdoll.Engine.Tests.Mathematics;

public sealed class RotationTests
{
    /// <summary>
    /// +x is right, +y is up and +z is forward. The expected values in the tables below are written
    /// in these terms, so a changed sign here would turn their meaning around.
    /// </summary>
    private static readonly Vector3 Right = new(1, 0, 0);
    private static readonly Vector3 Left = new(-1, 0, 0);
    private static readonly Vector3 Up = new(0, 1, 0);
    private static readonly Vector3 Down = new(0, -1, 0);
    private static readonly Vector3 Forward = new(0, 0, 1);
    private static readonly Vector3 Back = new(0, 0, -1);

    /// <summary>
    /// A positive turn takes +z to +x about Up and +y to +z about Right. The later rows hold the
    /// edge cases: the axis need not have unit length, so (0, 5, 0) acts as Up; 120 degrees about
    /// (1, 1, 1) moves x to y, y to z and z to x; 450 degrees lands where 90 does; and a zero axis
    /// gives no turn.
    /// </summary>
    public static TheoryData<float, Vector3, Vector3, Vector3> TurnCases => new()
    {
        // degrees, axis, vector, expected
        { 90, Up, Forward, Right },
        { -90, Up, Forward, Left },
        { 180, Up, Right, Left },
        { 90, Right, Forward, Down },
        { 90, Right, Up, Forward },
        { 90, Forward, Up, Left },
        { 90, new Vector3(0, 5, 0), Forward, Right },
        { 120, new Vector3(1, 1, 1), Right, Up },
        { 450, Up, Forward, Right },
        { 90, Vector3.Zero, Forward, Forward },
    };

    [Theory]
    [MemberData(nameof(TurnCases))]
    public void AngleAxis_turns_vectors_in_the_left_handed_frame(float degrees, Vector3 axis, Vector3 vector, Vector3 expected)
    {
        AssertClose(expected, Rotation.Rotate(Rotation.AngleAxis(degrees, axis), vector));
    }

    [Fact]
    public void Products_apply_the_right_hand_rotation_first()
    {
        var yaw = Rotation.AngleAxis(90, Up);
        var pitch = Rotation.AngleAxis(90, Right);

        // Pitch acts first and takes Forward to Down, which lies on the yaw axis and so stays put.
        // In the swapped product yaw takes Forward to Right, which lies on the pitch axis. The two
        // answers differ, so a reversed product order cannot pass.
        AssertClose(Down, Rotation.Rotate(yaw * pitch, Forward));
        AssertClose(Right, Rotation.Rotate(pitch * yaw, Forward));
    }

    /// <summary>
    /// The angle keeps the full circle, so 270 about Up is not shortened to 90 about Down, while a
    /// negative angle comes back positive with the axis flipped. At 0 and 360 degrees there is no
    /// axis to recover, and Right is the agreed fallback.
    /// </summary>
    public static TheoryData<float, Vector3, float, Vector3> AngleAxisCases => new()
    {
        // given degrees and axis, expected degrees and axis
        { 90, Up, 90, Up },
        { 270, Up, 270, Up },
        { -90, Up, 90, Down },
        { 45, new Vector3(0, 0, -3), 45, Back },
        { 359, Right, 359, Right },
        { 0, Up, 0, Right },
        { 360, Up, 0, Right },
    };

    [Theory]
    [MemberData(nameof(AngleAxisCases))]
    public void ToAngleAxis_reads_back_the_angle_in_0_to_360_and_a_unit_axis(float degrees, Vector3 axis, float expectedDegrees, Vector3 expectedAxis)
    {
        Rotation.ToAngleAxis(Rotation.AngleAxis(degrees, axis), out var angle, out var readAxis);

        Assert.Equal(expectedDegrees, angle, 0.01f);
        AssertClose(expectedAxis, readAxis);
    }

    /// <summary>
    /// Worked through for (90, 90, 0) on Up: z does nothing, x takes Up to Forward, then y takes
    /// Forward to Right. With y before x, Up would stay put and then end at Forward.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> EulerTurnCases => new()
    {
        // Euler degrees (x, y, z), vector, expected
        { new Vector3(0, 90, 0), Forward, Right },
        { new Vector3(90, 0, 0), Forward, Down },
        { new Vector3(0, 0, 90), Up, Left },
        // z, then x, then y: each pair below gives a different answer in any other order.
        { new Vector3(90, 90, 0), Up, Right },
        { new Vector3(90, 90, 0), Forward, Down },
        { new Vector3(90, 0, 90), Right, Forward },
        { new Vector3(0, 90, 90), Right, Up },
    };

    [Theory]
    [MemberData(nameof(EulerTurnCases))]
    public void Euler_applies_z_then_x_then_y(Vector3 degrees, Vector3 vector, Vector3 expected)
    {
        AssertClose(expected, Rotation.Rotate(Rotation.Euler(degrees), vector));
    }

    /// <summary>
    /// Reading back gives one chosen form, not the numbers put in. X stays within 90 degrees of
    /// level, so (180, 0, 0) returns as (0, 180, 180), and negative angles wrap, -30 to 330. With X
    /// at 90, yaw and roll turn about the same line: yaw 30 less roll 40 is -10, read as 350 with
    /// roll 0.
    /// </summary>
    public static TheoryData<Vector3, Vector3> EulerReadBackCases => new()
    {
        { new Vector3(0, 0, 0), new Vector3(0, 0, 0) },
        { new Vector3(30, 45, 60), new Vector3(30, 45, 60) },
        { new Vector3(-30, -45, -60), new Vector3(330, 315, 300) },
        { new Vector3(10, 370, -360), new Vector3(10, 10, 0) },
        { new Vector3(89, 20, 30), new Vector3(89, 20, 30) },
        { new Vector3(0, 180, 0), new Vector3(0, 180, 0) },
        { new Vector3(180, 0, 0), new Vector3(0, 180, 180) },
        { new Vector3(90, 30, 0), new Vector3(90, 30, 0) },
        { new Vector3(-90, 30, 0), new Vector3(270, 30, 0) },
        // Looking straight down the roll folds into the yaw.
        { new Vector3(90, 30, 40), new Vector3(90, 350, 0) },
    };

    [Theory]
    [MemberData(nameof(EulerReadBackCases))]
    public void EulerAngles_reads_angles_in_0_to_360_that_rebuild_the_rotation(Vector3 given, Vector3 expected)
    {
        var rotation = Rotation.Euler(given);

        var angles = Rotation.EulerAngles(rotation);

        // The upper bound sits just under 360, so a reading of exactly 360 fails and has to come
        // back as 0.
        Assert.All(new[] { angles.X, angles.Y, angles.Z }, a => Assert.InRange(a, 0f, 359.9999f));
        // DeltaAngle measures around the circle, so a reading of 359.99 still counts as close to
        // an expected 0, where plain subtraction would see almost a whole turn.
        Assert.Equal(0, MathX.DeltaAngle(expected.X, angles.X), 0.02f);
        Assert.Equal(0, MathX.DeltaAngle(expected.Y, angles.Y), 0.02f);
        Assert.Equal(0, MathX.DeltaAngle(expected.Z, angles.Z), 0.02f);
        AssertSameRotation(rotation, Rotation.Euler(angles));
    }

    /// <summary>
    /// Forward is met exactly and up only as nearly as it allows. For forward (0, -1, 1) the part
    /// of Up at right angles to it is (0, 0.5, 0.5), hence the expected (0, 1, 1) direction. A zero
    /// up with forward Right leaves +y where it was.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, Vector3> LookCases => new()
    {
        // forward, up, expected turned forward, expected turned up
        { Forward, Up, Forward, Up },
        { Right, Up, Right, Up },
        { Back, Up, Back, Up },
        { new Vector3(3, 0, 3), Up, Vector3.Normalize(new Vector3(1, 0, 1)), Up },
        // Up tilted toward forward: +y goes to the part of up at right angles to forward.
        { Forward, new Vector3(0, 1, 1), Forward, Up },
        { Forward, Right, Forward, Right },
        { new Vector3(0, -1, 1), Up, Vector3.Normalize(new Vector3(0, -1, 1)), Vector3.Normalize(new Vector3(0, 1, 1)) },
        // Forward along up: the shortest turn from +z, which tips +y over to face back.
        { Down, Up, Down, Forward },
        { Up, Up, Up, Back },
        { Right, Vector3.Zero, Right, Up },
    };

    [Theory]
    [MemberData(nameof(LookCases))]
    public void LookRotation_points_z_at_forward_and_keeps_y_toward_up(Vector3 forward, Vector3 up, Vector3 expectedForward, Vector3 expectedUp)
    {
        var rotation = Rotation.LookRotation(forward, up);

        Assert.Equal(1f, rotation.Length(), 1e-5f);
        AssertClose(expectedForward, Rotation.Rotate(rotation, Forward));
        AssertClose(expectedUp, Rotation.Rotate(rotation, Up));
    }

    [Fact]
    public void LookRotation_of_a_zero_forward_is_the_identity_and_up_defaults_to_y()
    {
        // Compared component by component, so the negated identity would fail here although it is
        // the same rotation. A NaN in forward is handled like a zero forward and does not spread
        // into the result.
        Assert.Equal(Quaternion.Identity, Rotation.LookRotation(Vector3.Zero, Up));
        Assert.Equal(Quaternion.Identity, Rotation.LookRotation(new Vector3(float.NaN, 0, 1), Up));
        AssertSameRotation(Rotation.AngleAxis(90, Up), Rotation.LookRotation(Right));
    }

    /// <summary>
    /// Lengths play no part: (0, 0, 7) needs no turn from Forward. Opposite vectors have no single
    /// shortest turn, so the table fixes the axis as Up less its part along from: for (1, 1, 0)
    /// that is (-0.5, 0.5, 0) before scaling. From Up itself nothing is left, and Right is used.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float, Vector3> FromToCases => new()
    {
        // from, to, expected degrees, expected axis (ignored for 0 degrees)
        { Forward, Right, 90, Up },
        { Forward, new Vector3(0, 0, 7), 0, Right },
        { Right, new Vector3(0, 2, 0), 90, Forward },
        { Forward, Back, 180, Up },
        { Right, Left, 180, Up },
        { Up, Down, 180, Right },
        { new Vector3(1, 1, 0), new Vector3(-1, -1, 0), 180, Vector3.Normalize(new Vector3(-0.5f, 0.5f, 0)) },
        { Vector3.Zero, Right, 0, Right },
    };

    [Theory]
    [MemberData(nameof(FromToCases))]
    public void FromToRotation_is_the_shortest_turn_even_for_opposite_vectors(Vector3 from, Vector3 to, float expectedDegrees, Vector3 expectedAxis)
    {
        var rotation = Rotation.FromToRotation(from, to);

        Rotation.ToAngleAxis(rotation, out var degrees, out var axis);
        Assert.Equal(expectedDegrees, degrees, 0.01f);
        // Without a turn the axis carries no meaning. The guard also keeps the zero vector row
        // away from Normalize, which would give NaN and fail the comparison.
        if (expectedDegrees > 0)
        {
            AssertClose(expectedAxis, axis);
            AssertClose(Vector3.Normalize(to), Rotation.Rotate(rotation, Vector3.Normalize(from)));
        }
    }

    /// <summary>
    /// The answer lies between 0 and 180: 270 degrees about Up is 90 the other way, and a
    /// quaternion and its negation are 0 apart.
    /// </summary>
    public static TheoryData<Quaternion, Quaternion, float> AngleCases => new()
    {
        { Quaternion.Identity, Rotation.AngleAxis(90, Up), 90 },
        { Quaternion.Identity, Rotation.AngleAxis(270, Up), 90 },
        { Rotation.AngleAxis(30, Right), Rotation.AngleAxis(-30, Right), 60 },
        { Rotation.AngleAxis(40, Up), -Rotation.AngleAxis(40, Up), 0 },
        { Rotation.Euler(10, 20, 30), Rotation.Euler(10, 20, 30), 0 },
        { Quaternion.Identity, Rotation.AngleAxis(180, Forward), 180 },
    };

    [Theory]
    [MemberData(nameof(AngleCases))]
    public void Angle_is_the_smallest_turn_between_two_rotations(Quaternion a, Quaternion b, float expected)
    {
        Assert.Equal(expected, Rotation.Angle(a, b), 0.01f);
    }

    /// <summary>
    /// A t of -1 stops at the start and 2 at the end. Half of 270 about Up is -45, since the short
    /// way there is -90. The last row has ends 0.001 degrees apart, where the sine a spherical
    /// blend divides by is close to zero; a NaN from that would fail the length check.
    /// </summary>
    public static TheoryData<Quaternion, Quaternion, float, Quaternion> SlerpCases => new()
    {
        { Quaternion.Identity, Rotation.AngleAxis(90, Up), 0.5f, Rotation.AngleAxis(45, Up) },
        { Quaternion.Identity, Rotation.AngleAxis(90, Up), 0.25f, Rotation.AngleAxis(22.5f, Up) },
        { Quaternion.Identity, Rotation.AngleAxis(90, Up), -1, Quaternion.Identity },
        { Quaternion.Identity, Rotation.AngleAxis(90, Up), 2, Rotation.AngleAxis(90, Up) },
        // The same rotation written with the other sign, and a turn past 180, both take the short way.
        { Quaternion.Identity, -Rotation.AngleAxis(90, Up), 0.5f, Rotation.AngleAxis(45, Up) },
        { Quaternion.Identity, Rotation.AngleAxis(270, Up), 0.5f, Rotation.AngleAxis(-45, Up) },
        { Rotation.AngleAxis(10, Right), Rotation.AngleAxis(10.001f, Right), 0.5f, Rotation.AngleAxis(10.0005f, Right) },
    };

    [Theory]
    [MemberData(nameof(SlerpCases))]
    public void Slerp_blends_along_the_shorter_arc_with_t_clamped(Quaternion a, Quaternion b, float t, Quaternion expected)
    {
        var blended = Rotation.Slerp(a, b, t);

        Assert.Equal(1f, blended.Length(), 1e-5f);
        AssertSameRotation(expected, blended);
    }

    [Fact]
    public void SlerpUnclamped_extrapolates_past_the_end()
    {
        // With t at 2 the 90 degree turn is carried on to 180, where the clamped Slerp stops at
        // 90.
        AssertSameRotation(Rotation.AngleAxis(180, Up), Rotation.SlerpUnclamped(Quaternion.Identity, Rotation.AngleAxis(90, Up), 2));
    }

    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        // Written as "within tolerance passes", so a NaN in either vector fails: comparisons with
        // NaN are false.
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    private static void AssertSameRotation(Quaternion expected, Quaternion actual)
    {
        // Goes by the angle between the two, so q and -q pass as equal. That makes these checks
        // depend on Rotation.Angle, which has its own theory above.
        var angle = Rotation.Angle(expected, actual);
        Assert.True(angle < 0.02f, $"expected {expected}, got {actual} ({angle} degrees apart)");
    }
}
