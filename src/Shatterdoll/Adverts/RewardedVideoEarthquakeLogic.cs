using System.Collections;
using System.Numerics;
using Shatterdoll.Engine;

namespace Shatterdoll;

/// <summary>
/// The earthquake: shakes a body about its place for <see cref="shakeDuration"/> seconds (the
/// three axes at 1, 0.7 and 1.3 times one frequency), then glides it back to where it started.
/// </summary>
public sealed class RewardedVideoEarthquakeLogic : Component
{
    /// <summary>The body shaken. Default none: this object's body, else the object named <see cref="bodyObject"/>.</summary>
    public RigidBody? rb;

    /// <summary>Seconds of shaking. Default 10.</summary>
    public float shakeDuration = 10f;

    /// <summary>Amplitude in world units on each axis. Default 0.1.</summary>
    public float shakeMagnitude = 0.1f;

    /// <summary>Angular frequency of the x motion, radians per second. Default 25.</summary>
    public float shakeFrequency = 25f;

    /// <summary>Seconds of the glide back. Default 2.</summary>
    public float returnDuration = 2f;

    /// <summary>Name of the object whose body is shaken when none is assigned or on this object. Default "torso".</summary>
    public string bodyObject = "torso";

    private Vector3 originalPosition;

    /// <summary>Starts the shake.</summary>
    public void StartShake()
    {
        rb = RewardBody.Find(this, rb, bodyObject);
        if (rb is null)
        {
            Log.Warning("RewardedVideoEarthquakeLogic has no body to shake.", this);
            return;
        }

        originalPosition = rb.Position;
        StartRoutine(Shake(rb));
    }

    private IEnumerator Shake(RigidBody body)
    {
        var elapsed = 0f;
        while (elapsed < shakeDuration)
        {
            var t = Time.Elapsed;
            var m = shakeMagnitude;
            var f = shakeFrequency;
            body.MovePosition(new Vector3(
                originalPosition.X + (m * MathF.Sin(t * f)),
                originalPosition.Y + (m * MathF.Sin(t * f * 0.7f)),
                originalPosition.Z + (m * MathF.Sin(t * f * 1.3f))));
            elapsed += Time.DeltaTime;
            yield return null;
        }

        yield return MoveBackToOriginalPosition(body);
    }

    private IEnumerator MoveBackToOriginalPosition(RigidBody body)
    {
        var start = body.Position;
        var elapsed = 0f;
        while (elapsed < returnDuration)
        {
            body.MovePosition(Vector3.Lerp(start, originalPosition, Math.Clamp(elapsed / returnDuration, 0f, 1f)));
            elapsed += Time.DeltaTime;
            yield return null;
        }

        body.MovePosition(originalPosition);
    }
}
