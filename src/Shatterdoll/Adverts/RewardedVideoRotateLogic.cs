using System.Collections;
using System.Numerics;
using Shatterdoll.Engine;

namespace Shatterdoll;

/// <summary>
/// The spin: turns a body about its own z axis, speeding up, at full speed with a slow pulse,
/// slowing down, then turns it back to the rotation it started with.
/// </summary>
public sealed class RewardedVideoRotateLogic : Component
{
    private const float ReturnTime = 2f;

    /// <summary>The body spun. Default none: this object's body, else the object named <see cref="bodyObject"/>.</summary>
    public RigidBody? rb;

    /// <summary>Full spin speed, degrees per second. Default 100.</summary>
    public float maxRotationSpeed = 100f;

    /// <summary>Seconds of speeding up. Default 2.</summary>
    public float accelerationTime = 2f;

    /// <summary>Seconds of slowing down. Default 2.</summary>
    public float decelerationTime = 2f;

    /// <summary>Seconds at full speed. Default 10.</summary>
    public float rotationDuration = 10f;

    /// <summary>Frequency of the speed pulse, hertz. Default 0.1.</summary>
    public float pulseFrequency = 0.1f;

    /// <summary>Amplitude of the speed pulse, degrees per second. Default 10.</summary>
    public float pulseMagnitude = 10f;

    /// <summary>Name of the object whose body is spun when none is assigned or on this object. Default "torso".</summary>
    public string bodyObject = "torso";

    private Quaternion originalRotation;
    private float currentRotationSpeed;
    private bool accelerating = true;

    // Routines under way, and whether the body was kinematic before the first of them.
    private int holding;
    private bool wasKinematic;

    /// <summary>Spin speed of the current frame, degrees per second.</summary>
    internal float CurrentRotationSpeed => currentRotationSpeed;

    /// <summary>Starts the spin.</summary>
    public void StartRotate()
    {
        rb = RewardBody.Find(this, rb, bodyObject);
        if (rb is null)
        {
            Log.Warning("RewardedVideoRotateLogic has no body to spin.", this);
            return;
        }

        originalRotation = rb.Rotation;
        if (holding++ == 0)
        {
            wasKinematic = RewardBody.Hold(rb);
        }

        StartRoutine(RotateWithPulse(rb));
    }

    private IEnumerator RotateWithPulse(RigidBody body)
    {
        var e = 0f;
        var total = accelerationTime + decelerationTime + rotationDuration;
        var turned = body.Rotation;
        while (e < total)
        {
            if (accelerating)
            {
                currentRotationSpeed = maxRotationSpeed * Math.Clamp(e / accelerationTime, 0f, 1f);
                if (e >= accelerationTime)
                {
                    accelerating = false;
                    e = 0f;
                }
            }
            else if (e < rotationDuration)
            {
                currentRotationSpeed = maxRotationSpeed;
            }
            else
            {
                currentRotationSpeed = maxRotationSpeed * (1f - Math.Clamp((e - rotationDuration) / decelerationTime, 0f, 1f));
            }

            var pulse = pulseMagnitude * MathF.Sin(2f * MathF.PI * pulseFrequency * Time.Elapsed);
            var angle = (pulse + currentRotationSpeed) * Time.DeltaTime;
            turned = Quaternion.Normalize(turned * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * MathF.PI / 180f));
            body.MoveRotation(turned);
            e += Time.DeltaTime;
            yield return null;
        }

        yield return RotateBackToOriginal(body, turned);
    }

    private IEnumerator RotateBackToOriginal(RigidBody body, Quaternion start)
    {
        var elapsed = 0f;
        while (elapsed < ReturnTime)
        {
            body.MoveRotation(Quaternion.Slerp(start, originalRotation, elapsed / ReturnTime));
            elapsed += Time.DeltaTime;
            yield return null;
        }

        body.MoveRotation(originalRotation);
        if (--holding == 0)
        {
            RewardBody.Release(body, wasKinematic);
        }
    }
}
