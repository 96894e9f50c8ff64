using System.Numerics;

namespace Shatterdoll.Engine;

/// <summary>Scalar and angle helpers for gameplay code; angles in degrees.</summary>
public static class MathX
{
    /// <summary>Clamps <paramref name="value"/> to 0..1.</summary>
    public static float Clamp01(float value) => Math.Clamp(value, 0f, 1f);

    /// <summary>Blends from <paramref name="a"/> (t = 0) to <paramref name="b"/> (t = 1); t is clamped to 0..1.</summary>
    public static float Lerp(float a, float b, float t) => a + ((b - a) * Clamp01(t));

    /// <summary>Where <paramref name="value"/> lies between <paramref name="a"/> (0) and <paramref name="b"/> (1), clamped to 0..1; 0 when a equals b.</summary>
    public static float InverseLerp(float a, float b, float value) => a != b ? Clamp01((value - a) / (b - a)) : 0f;

    /// <summary>
    /// Blends from <paramref name="from"/> to <paramref name="to"/> with an ease in and out
    /// (3t² − 2t³); t is clamped to 0..1.
    /// </summary>
    public static float SmoothStep(float from, float to, float t)
    {
        t = Clamp01(t);
        t = t * t * (3f - (2f * t));
        return from + ((to - from) * t);
    }

    /// <summary>
    /// Steps <paramref name="current"/> toward <paramref name="target"/> by at most
    /// <paramref name="maxDelta"/> without passing it; a negative step moves away.
    /// </summary>
    public static float MoveTowards(float current, float target, float maxDelta) =>
        Math.Abs(target - current) <= maxDelta ? target : current + (MathF.Sign(target - current) * maxDelta);

    /// <summary>
    /// Moves <paramref name="current"/> in a straight line toward <paramref name="target"/> by at
    /// most <paramref name="maxDistanceDelta"/> units without passing it; a negative step moves away.
    /// </summary>
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistanceDelta)
    {
        var difference = target - current;
        var distanceSquared = difference.LengthSquared();
        if (distanceSquared == 0 || (maxDistanceDelta >= 0 && distanceSquared <= maxDistanceDelta * maxDistanceDelta))
        {
            return target;
        }

        return current + (difference / MathF.Sqrt(distanceSquared) * maxDistanceDelta);
    }

    /// <summary>
    /// <paramref name="t"/> wrapped into 0..length (length excluded), like a modulo that never
    /// goes negative.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="length"/> is not positive.</exception>
    public static float Repeat(float t, float length)
    {
        if (!(length > 0))
        {
            throw new ArgumentOutOfRangeException(nameof(length), length, "Repeat needs a positive length.");
        }

        var wrapped = t - (MathF.Floor(t / length) * length);
        // Rounding can land exactly on length for tiny negative t; that is the start of the range.
        return wrapped >= length ? 0f : Math.Max(wrapped, 0f);
    }

    /// <summary><paramref name="t"/> bounced back and forth between 0 and <paramref name="length"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="length"/> is not positive.</exception>
    public static float PingPong(float t, float length)
    {
        if (!(length > 0))
        {
            throw new ArgumentOutOfRangeException(nameof(length), length, "PingPong needs a positive length.");
        }

        var wrapped = Repeat(t, length * 2);
        return length - Math.Abs(wrapped - length);
    }

    /// <summary>The shortest signed turn in degrees from <paramref name="current"/> to <paramref name="target"/>, in −180..180 (180 for a half turn).</summary>
    public static float DeltaAngle(float current, float target)
    {
        var delta = Repeat(target - current, 360f);
        return delta > 180f ? delta - 360f : delta;
    }

    /// <summary>Blends from angle <paramref name="a"/> toward <paramref name="b"/> the short way round (degrees); t is clamped to 0..1.</summary>
    public static float LerpAngle(float a, float b, float t) => a + (DeltaAngle(a, b) * Clamp01(t));

    /// <summary>
    /// Turns angle <paramref name="current"/> toward <paramref name="target"/> the short way round
    /// by at most <paramref name="maxDelta"/> degrees; the result lands on target when within reach.
    /// </summary>
    public static float MoveTowardsAngle(float current, float target, float maxDelta)
    {
        var delta = DeltaAngle(current, target);
        if (-maxDelta < delta && delta < maxDelta)
        {
            return target;
        }

        return MoveTowards(current, current + delta, maxDelta);
    }

    /// <summary>True when <paramref name="a"/> and <paramref name="b"/> differ by less than a millionth of the larger (or a few float epsilons near zero).</summary>
    public static bool Approximately(float a, float b) =>
        Math.Abs(b - a) < Math.Max(1e-6f * Math.Max(Math.Abs(a), Math.Abs(b)), float.Epsilon * 8);

    /// <summary>True when the two directions or points are within <paramref name="tolerance"/> (units) of each other.</summary>
    public static bool Approximately(Vector3 a, Vector3 b, float tolerance = 1e-5f) =>
        Vector3.DistanceSquared(a, b) <= tolerance * tolerance;
}
