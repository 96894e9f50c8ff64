using System.Numerics;

namespace Shatterdoll.Engine;

// Euler angles in degrees, applied z first, then x, then y: roll, then pitch, then yaw, as the
// major engines of this left-handed frame do. Positive x pitches forward down, positive y turns
// forward to the right.
public static partial class Rotation
{
    /// <summary>The rotation of Euler angles in degrees: about z first, then x, then y.</summary>
    public static Quaternion Euler(float x, float y, float z) =>
        // Yaw-pitch-roll composes y * x * z, which applies z, then x, then y.
        Quaternion.CreateFromYawPitchRoll(float.DegreesToRadians(y), float.DegreesToRadians(x), float.DegreesToRadians(z));

    /// <summary>The rotation of Euler angles in degrees (x, y, z), applied z, then x, then y.</summary>
    public static Quaternion Euler(Vector3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    /// <summary>
    /// Euler angles in degrees, each in 0..360, that <see cref="Euler(float, float, float)"/> turns back
    /// into <paramref name="rotation"/>. x comes out in 0..90 or 270..360; looking straight up or down
    /// puts the whole turn about the vertical into y and gives z = 0.
    /// </summary>
    public static Vector3 EulerAngles(Quaternion rotation)
    {
        var q = Normalise(rotation);
        double x = q.X, y = q.Y, z = q.Z, w = q.W;

        // Entries of the rotation matrix R = Ry * Rx * Rz that the angles are read from.
        var m12 = 2 * ((y * z) - (x * w));
        var sinPitch = Math.Clamp(-m12, -1, 1);
        double pitch, yaw, roll;
        if (Math.Abs(sinPitch) < 0.9999995)
        {
            pitch = Math.Asin(sinPitch);
            yaw = Math.Atan2(2 * ((x * z) + (y * w)), 1 - (2 * ((x * x) + (y * y))));
            roll = Math.Atan2(2 * ((x * y) + (z * w)), 1 - (2 * ((x * x) + (z * z))));
        }
        else
        {
            // Gimbal lock: only yaw minus (or plus) roll is defined, so roll is taken as zero.
            pitch = Math.CopySign(Math.PI / 2, sinPitch);
            yaw = Math.Atan2(-2 * ((x * z) - (y * w)), 1 - (2 * ((y * y) + (z * z))));
            roll = 0;
        }

        return new Vector3(Wrap360(pitch), Wrap360(yaw), Wrap360(roll));
    }

    private static float Wrap360(double radians)
    {
        var degrees = double.RadiansToDegrees(radians) % 360;
        if (degrees < 0)
        {
            degrees += 360;
        }

        // Rounding to float can land a value just below 360 on 360 itself.
        var result = (float)degrees;
        return result >= 360f ? 0f : result;
    }
}
