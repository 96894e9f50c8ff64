/*
 * Pins the number helpers of MathX with tables of inputs and expected results: stepping, angles,
 * wrapping, blending and comparing. The cases sit at the edges, such as overshoot, equal ends,
 * half turns, negative input and NaN. Computed floats are compared within a tolerance, since exact
 * equality would fail on rounding.
 */
using System.Numerics;

namespace Shatterdoll.Engine.Tests.Mathematics;

public sealed class MathXTests
{
    /// <summary>
    /// A negative maxDelta steps away from the target: from 0 towards 10 by -3 gives -3.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 3f, 3f)]
    [InlineData(0f, 10f, 20f, 10f)]
    [InlineData(10f, 0f, 3f, 7f)]
    [InlineData(5f, 5f, 1f, 5f)]
    [InlineData(0f, 10f, -3f, -3f)]
    public void MoveTowards_steps_without_passing_the_target(float current, float target, float maxDelta, float expected)
    {
        Assert.Equal(expected, MathX.MoveTowards(current, target, maxDelta), 1e-5f);
    }

    /// <summary>
    /// The offset (3, 4, 0) has length 5, so a step of 1 gives (0.6, 0.8, 0), and steps of 5 or 50
    /// stop on the target. With equal points there is no direction to divide by, and the point must
    /// stay as it is.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float, Vector3> VectorSteps => new()
    {
        { Vector3.Zero, new Vector3(3, 4, 0), 1, new Vector3(0.6f, 0.8f, 0) },
        { Vector3.Zero, new Vector3(3, 4, 0), 5, new Vector3(3, 4, 0) },
        { Vector3.Zero, new Vector3(3, 4, 0), 50, new Vector3(3, 4, 0) },
        { new Vector3(1, 1, 1), new Vector3(1, 1, 1), 1, new Vector3(1, 1, 1) },
        { new Vector3(0, 0, 1), new Vector3(0, 0, 2), -1, new Vector3(0, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(VectorSteps))]
    public void MoveTowards_on_vectors_steps_along_the_straight_line(Vector3 current, Vector3 target, float maxDelta, Vector3 expected)
    {
        Assert.True(MathX.Approximately(expected, MathX.MoveTowards(current, target, maxDelta)));
    }

    /// <summary>
    /// The result lies above -180 and up to 180, so a half turn counts as +180 from either side.
    /// From -400 to 400 is 800 degrees, which leaves 80 after two full turns.
    /// </summary>
    [Theory]
    [InlineData(0f, 90f, 90f)]
    [InlineData(0f, 270f, -90f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0f, -180f, 180f)]
    [InlineData(720f, 45f, 45f)]
    [InlineData(-400f, 400f, 80f)]
    public void DeltaAngle_is_the_shortest_signed_turn(float current, float target, float expected)
    {
        Assert.Equal(expected, MathX.DeltaAngle(current, target), 1e-3f);
    }

    /// <summary>
    /// A partial step is not wrapped, but a step that reaches the target returns it as it was
    /// given: 350 towards 10 by 30 gives 10, not 370.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 5f, 355f)]
    [InlineData(350f, 10f, 30f, 10f)]
    [InlineData(10f, 350f, 5f, 5f)]
    [InlineData(0f, 180f, 10f, 10f)]
    [InlineData(0f, 90f, 90f, 90f)]
    public void MoveTowardsAngle_turns_the_short_way_and_lands_on_the_target(float current, float target, float maxDelta, float expected)
    {
        Assert.Equal(expected, MathX.MoveTowardsAngle(current, target, maxDelta), 1e-3f);
    }

    /// <summary>
    /// The blend starts at a and is not wrapped: 350 + 20 * 0.5 = 360, and 10 - 20 * 0.5 = 0.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 0.5f, 360f)]
    [InlineData(10f, 350f, 0.5f, 0f)]
    [InlineData(0f, 90f, 0.25f, 22.5f)]
    [InlineData(0f, 90f, 2f, 90f)]
    [InlineData(0f, 90f, -1f, 0f)]
    public void LerpAngle_blends_the_short_way_round_with_t_clamped(float a, float b, float t, float expected)
    {
        Assert.Equal(expected, MathX.LerpAngle(a, b, t), 1e-3f);
    }

    /// <summary>
    /// The length itself is outside the range, so 720 gives 0. In float, -1e-8 + 360 rounds to 360,
    /// which is why the last case must come back as 0.
    /// </summary>
    [Theory]
    [InlineData(370f, 360f, 10f)]
    [InlineData(-10f, 360f, 350f)]
    [InlineData(720f, 360f, 0f)]
    [InlineData(2.5f, 1f, 0.5f)]
    [InlineData(-0.25f, 1f, 0.75f)]
    [InlineData(-1e-8f, 360f, 0f)]
    public void Repeat_wraps_into_the_range_without_going_negative(float t, float length, float expected)
    {
        Assert.Equal(expected, MathX.Repeat(t, length), 1e-4f);
    }

    /// <summary>
    /// One full bounce takes twice the length. With length 3, 7 is 1 into the second bounce, and -1
    /// wraps to 5, which is 1 on the way back.
    /// </summary>
    [Theory]
    [InlineData(0f, 3f, 0f)]
    [InlineData(2f, 3f, 2f)]
    [InlineData(4f, 3f, 2f)]
    [InlineData(6f, 3f, 0f)]
    [InlineData(7f, 3f, 1f)]
    [InlineData(-1f, 3f, 1f)]
    public void PingPong_bounces_between_zero_and_length(float t, float length, float expected)
    {
        Assert.Equal(expected, MathX.PingPong(t, length), 1e-4f);
    }

    /// <summary>
    /// NaN fails every ordered comparison, so a plain check for length &lt;= 0 would let it
    /// through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void Repeat_and_PingPong_refuse_a_length_that_is_not_positive(float length)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => MathX.Repeat(1, length));
        Assert.Throws<ArgumentOutOfRangeException>(() => MathX.PingPong(1, length));
    }

    /// <summary>
    /// The ends may be given in falling order: (12.5 - 20) / (10 - 20) = 0.75. Equal ends give 0
    /// and not 0 / 0.
    /// </summary>
    [Theory]
    [InlineData(10f, 20f, 15f, 0.5f)]
    [InlineData(10f, 20f, 5f, 0f)]
    [InlineData(10f, 20f, 25f, 1f)]
    [InlineData(20f, 10f, 12.5f, 0.75f)]
    [InlineData(5f, 5f, 5f, 0f)]
    public void InverseLerp_gives_the_clamped_fraction(float a, float b, float value, float expected)
    {
        Assert.Equal(expected, MathX.InverseLerp(a, b, value), 1e-5f);
    }

    /// <summary>
    /// The curve is 3t² - 2t³ with t clamped: 0.25 gives 0.1875 - 0.03125 = 0.15625, and from 20 to
    /// 10 that is 20 - 1.5625 = 18.4375.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f, 0f)]
    [InlineData(0f, 1f, 0.5f, 0.5f)]
    [InlineData(0f, 1f, 0.25f, 0.15625f)]
    [InlineData(10f, 20f, 1f, 20f)]
    [InlineData(10f, 20f, 2f, 20f)]
    [InlineData(20f, 10f, 0.25f, 18.4375f)]
    public void SmoothStep_eases_between_the_two_values(float from, float to, float t, float expected)
    {
        Assert.Equal(expected, MathX.SmoothStep(from, to, t), 1e-5f);
    }

    /// <summary>
    /// The allowed gap grows with the values: 0.5 is close at a million, while 0.0001 is too far at
    /// 1. Near zero a tiny gap such as 1e-45 still passes, but 1e-6 does not.
    /// </summary>
    [Theory]
    [InlineData(1f, 1.0000001f, true)]
    [InlineData(1f, 1.0001f, false)]
    [InlineData(0f, 1e-45f, true)]
    [InlineData(0f, 1e-6f, false)]
    [InlineData(1e6f, 1000000.5f, true)]
    [InlineData(-1f, 1f, false)]
    public void Approximately_compares_relative_to_the_larger_value(float a, float b, bool expected)
    {
        Assert.Equal(expected, MathX.Approximately(a, b));
    }
}
