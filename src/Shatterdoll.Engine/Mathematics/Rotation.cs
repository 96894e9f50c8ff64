using System.Numerics;

namespace Shatterdoll.Engine;

/// <summary>
/// Rotations as unit quaternions in the world's frame: x right, y up, z forward, left-handed,
/// angles in degrees. With raw coordinates the usual quaternion formulas apply unchanged, so
/// AngleAxis(90, up) turns forward (0, 0, 1) into right (1, 0, 0). Compose with
/// <c>a * b</c> (b first, then a) and rotate a vector with <see cref="Vector3.Transform(Vector3, Quaternion)"/>.
/// </summary>
public static partial class Rotation
{
    /// <summary>Below this length a direction counts as zero.</summary>
    private const float DirectionEpsilon = 1e-6f;

    /// <summary>Forward (0, 0, 1).</summary>
    public static Vector3 Forward => Vector3.UnitZ;

    /// <summary>Up (0, 1, 0).</summary>
    public static Vector3 Up => Vector3.UnitY;

    /// <summary>Right (1, 0, 0).</summary>
    public static Vector3 Right => Vector3.UnitX;

    /// <summary>Turns <paramref name="vector"/> by <paramref name="rotation"/>.</summary>
    public static Vector3 Rotate(Quaternion rotation, Vector3 vector) => Vector3.Transform(vector, rotation);

    /// <summary>A turn of <paramref name="degrees"/> about <paramref name="axis"/> (any length); identity for a zero axis.</summary>
    public static Quaternion AngleAxis(float degrees, Vector3 axis)
    {
        var length = axis.Length();
        if (!(length > DirectionEpsilon))
        {
            return Quaternion.Identity;
        }

        return Quaternion.CreateFromAxisAngle(axis / length, float.DegreesToRadians(degrees));
    }

    /// <summary>
    /// The angle (degrees, 0 to 360) and unit axis of <paramref name="rotation"/>. The identity gives
    /// 0 about right (1, 0, 0).
    /// </summary>
    public static void ToAngleAxis(Quaternion rotation, out float degrees, out Vector3 axis)
    {
        var q = Normalise(rotation);
        var w = Math.Clamp((double)q.W, -1, 1);
        var sinHalf = Math.Sqrt(1 - (w * w));
        if (sinHalf < 1e-6)
        {
            degrees = 0;
            axis = Right;
            return;
        }

        degrees = (float)double.RadiansToDegrees(2 * Math.Acos(w));
        axis = Vector3.Normalize(new Vector3(q.X, q.Y, q.Z) / (float)sinHalf);
    }

    /// <summary>
    /// The rotation that turns +z onto <paramref name="forward"/> and keeps +y as close to
    /// <paramref name="up"/> (default up) as possible. A zero forward gives the identity; an up that
    /// is zero or along forward gives the shortest turn from +z onto forward.
    /// </summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3? up = null)
    {
        var length = forward.Length();
        if (!(length > DirectionEpsilon))
        {
            return Quaternion.Identity;
        }

        var f = forward / length;
        var side = Vector3.Cross(up ?? Up, f);
        var sideLength = side.Length();
        if (!(sideLength > DirectionEpsilon))
        {
            return FromToRotation(Forward, f);
        }

        var r = side / sideLength;
        var u = Vector3.Cross(f, r);
        return FromBasis(r, u, f);
    }

    /// <summary>
    /// The shortest rotation that turns direction <paramref name="from"/> onto <paramref name="to"/>.
    /// Opposite directions turn half way about up (or about right when they lie along up);
    /// a zero direction gives the identity.
    /// </summary>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        var fromLength = from.Length();
        var toLength = to.Length();
        if (!(fromLength > DirectionEpsilon) || !(toLength > DirectionEpsilon))
        {
            return Quaternion.Identity;
        }

        var a = from / fromLength;
        var b = to / toLength;
        var dot = Vector3.Dot(a, b);
        if (dot < -0.999999f)
        {
            // Any axis at right angles serves; up keeps a turned-around object upright.
            var axis = Up - (a * Vector3.Dot(a, Up));
            if (axis.LengthSquared() < 1e-6f)
            {
                axis = Right - (a * Vector3.Dot(a, Right));
            }

            axis = Vector3.Normalize(axis);
            return new Quaternion(axis, 0);
        }

        var cross = Vector3.Cross(a, b);
        return Quaternion.Normalize(new Quaternion(cross, 1 + dot));
    }

    /// <summary>The angle in degrees (0 to 180) of the turn that takes <paramref name="a"/> to <paramref name="b"/>.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        var dot = Math.Min(Math.Abs((double)Quaternion.Dot(Normalise(a), Normalise(b))), 1);
        return dot > 1 - 1e-7 ? 0 : (float)double.RadiansToDegrees(2 * Math.Acos(dot));
    }

    /// <summary>The spherical blend from <paramref name="a"/> (t = 0) to <paramref name="b"/> (t = 1) along the shorter arc; t is clamped to 0..1.</summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => SlerpUnclamped(a, b, Math.Clamp(t, 0f, 1f));

    /// <summary>The spherical blend from <paramref name="a"/> to <paramref name="b"/> along the shorter arc, extrapolating outside 0..1.</summary>
    public static Quaternion SlerpUnclamped(Quaternion a, Quaternion b, float t)
    {
        a = Normalise(a);
        b = Normalise(b);
        var cos = Quaternion.Dot(a, b);
        if (cos < 0)
        {
            b = -b;
            cos = -cos;
        }

        if (cos > 0.9999f)
        {
            return Quaternion.Normalize(Quaternion.Lerp(a, b, t));
        }

        var angle = MathF.Acos(Math.Min(cos, 1f));
        var sin = MathF.Sin(angle);
        var wa = MathF.Sin((1 - t) * angle) / sin;
        var wb = MathF.Sin(t * angle) / sin;
        return Quaternion.Normalize((a * wa) + (b * wb));
    }

    /// <summary>The inverse turn of a unit rotation.</summary>
    public static Quaternion Inverse(Quaternion rotation) => Quaternion.Conjugate(Normalise(rotation));

    // A quaternion that has drifted from unit length (or is zero) is brought back; zero becomes identity.
    private static Quaternion Normalise(Quaternion q)
    {
        var lengthSquared = q.LengthSquared();
        return lengthSquared > 1e-12f ? Quaternion.Normalize(q) : Quaternion.Identity;
    }

    // The rotation whose matrix has columns r, u, f (x goes to r, y to u, z to f).
    private static Quaternion FromBasis(Vector3 r, Vector3 u, Vector3 f)
    {
        float m00 = r.X, m10 = r.Y, m20 = r.Z;
        float m01 = u.X, m11 = u.Y, m21 = u.Z;
        float m02 = f.X, m12 = f.Y, m22 = f.Z;
        var trace = m00 + m11 + m22;
        Quaternion q;
        if (trace > 0)
        {
            var s = MathF.Sqrt(trace + 1) * 2;
            q = new Quaternion((m21 - m12) / s, (m02 - m20) / s, (m10 - m01) / s, s / 4);
        }
        else if (m00 > m11 && m00 > m22)
        {
            var s = MathF.Sqrt(1 + m00 - m11 - m22) * 2;
            q = new Quaternion(s / 4, (m01 + m10) / s, (m02 + m20) / s, (m21 - m12) / s);
        }
        else if (m11 > m22)
        {
            var s = MathF.Sqrt(1 + m11 - m00 - m22) * 2;
            q = new Quaternion((m01 + m10) / s, s / 4, (m12 + m21) / s, (m02 - m20) / s);
        }
        else
        {
            var s = MathF.Sqrt(1 + m22 - m00 - m11) * 2;
            q = new Quaternion((m02 + m20) / s, (m12 + m21) / s, s / 4, (m10 - m01) / s);
        }

        return Quaternion.Normalize(q);
    }
}
