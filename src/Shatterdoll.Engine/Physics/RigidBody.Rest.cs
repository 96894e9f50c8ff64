using Jitter2.Dynamics;

namespace Shatterdoll.Engine;

// When a body counts as resting. Judged by how fast its surface moves, so a small cube and the
// figure are held to the same standard: a 0.08-unit cube may turn about seven times faster than
// a half-unit limb and still be at rest. Bodies given a settling drag (debris) are also slowed
// more while they are nearly still, as rolling and contact friction would, so a pile settles and
// its island can sleep instead of trembling for ever.
public sealed partial class RigidBody
{
    /// <summary>A body sleeps once its centre moves slower than this (units/s) for <see cref="RestTime"/>...</summary>
    public const float RestLinearSpeed = 0.1f;

    /// <summary>...and its surface turns slower than this (units/s at <see cref="RestRadius"/>).</summary>
    public const float RestSurfaceSpeed = 0.05f;

    // Bodies below these multiples of the two thresholds (a cube tumbling slowly over its edges)
    // are slowed by their settling drag on top of their drags.
    private const float SettleLinearBand = 6f;
    private const float SettleAngularBand = 8f;
    private const float MinRestRadius = 0.01f;

    private float settleDrag;
    private float restTime = 1f;

    /// <summary>Seconds the body (and everything touching it) must stay below its resting speeds before it sleeps. Default 1.</summary>
    public float RestTime
    {
        get => restTime;
        set
        {
            restTime = float.IsFinite(value) && value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A rest time is a finite number of seconds, at least zero.");
            if (Body is not null)
            {
                Body.DeactivationTime = TimeSpan.FromSeconds(value);
            }
        }
    }

    /// <summary>
    /// Extra drag (per second, on both velocities) while the body is awake but nearly still
    /// (below six times its resting speed and eight times its resting turn). Default 0: the body moves exactly as its drags say.
    /// </summary>
    public float SettleDrag
    {
        get => settleDrag;
        set
        {
            settleDrag = CheckDrag(value);
            DampingDt = -1f;
        }
    }

    /// <summary>Half the diagonal of the box around the body's shapes, in world units; 0 until it has shapes.</summary>
    public float RestRadius { get; private set; }

    /// <summary>The angular speed (rad/s) under which this body can rest.</summary>
    public float RestAngularSpeed => RestSurfaceSpeed / MathF.Max(RestRadius, MinRestRadius);

    /// <summary>Sets the resting thresholds for shapes of this radius.</summary>
    internal void SetRestRadius(float radius)
    {
        RestRadius = radius;
        if (Body is not null)
        {
            Body.DeactivationThreshold = (RestAngularSpeed, RestLinearSpeed);
        }
    }

    // Nearly still and awake: the step's damping then slows it more (setting Jitter's velocities
    // directly would restart its rest timer, so the extra drag goes through the damping factors).
    private bool IsSettling()
    {
        var body = Body;
        if (settleDrag == 0f || body is null || !body.IsActive || body.MotionType != MotionType.Dynamic)
        {
            return false;
        }

        var linear = SettleLinearBand * RestLinearSpeed;
        var angular = SettleAngularBand * RestAngularSpeed;
        return body.Velocity.LengthSquared() < linear * linear && body.AngularVelocity.LengthSquared() < angular * angular;
    }
}
