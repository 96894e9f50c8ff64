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

    /// <summary>
    /// Sleep on its own rather than with everything it touches (default false; debris sets it).
    /// Such a body falls asleep once it has rested for <see cref="RestTime"/> even while bodies
    /// touching it still move, and then holds still as a fixed shape: a pile of small pieces
    /// settles piece by piece, and a newcomer landing on it wakes only the pieces it comes near,
    /// not the whole pile. It wakes as any sleeping body does (pushed, moved or changed by code, a
    /// moving body coming into reach, a shape it may lean on going or moving).
    /// </summary>
    public bool SleepsAlone { get; set; }

    /// <summary>Asleep on its own: held in place as a fixed shape until something wakes it.</summary>
    internal bool Fixed { get; private set; }

    /// <summary>Seconds the body has stayed below its resting speeds while awake (bodies that sleep alone).</summary>
    internal float RestedFor { get; set; }

    /// <summary>Under its resting speeds now (Jitter's own test for falling asleep).</summary>
    internal bool BelowRestingSpeeds(float times = 1f)
    {
        var body = Body!;
        var linear = RestLinearSpeed * times;
        var angular = RestAngularSpeed * times;
        return body.Velocity.LengthSquared() < linear * linear && body.AngularVelocity.LengthSquared() < angular * angular;
    }

    /// <summary>Holds the body in place as a fixed shape: out of its island and out of the steps.</summary>
    internal void Fix()
    {
        Fixed = true;
        RestedFor = 0f;
        Body!.MotionType = MotionType.Static;
        Physics?.Fixing();
    }

    /// <summary>A fixed body becomes a moving one again, at rest, and the next step visits it.</summary>
    internal void Unfix()
    {
        if (!Fixed)
        {
            return;
        }

        Forget();
        if (Body is { } body)
        {
            body.MotionType = isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
            body.SetActivationState(true);
            Physics?.Touch(this);
        }
    }

    /// <summary>
    /// A fixed body wakes because something moving comes near. Nothing has pushed it yet, so if
    /// nothing does it may be fixed again after <paramref name="restAgain"/> seconds at rest.
    /// </summary>
    internal void WakeNear(float restAgain)
    {
        Forget();
        var body = Body!;
        body.MotionType = MotionType.Dynamic;
        body.SetActivationState(true);
        RestedFor = MathF.Max(0f, restTime - restAgain);
        Physics!.Visit(this, pushed: false);
    }

    /// <summary>No longer fixed, without touching the Jitter body (it is being made anew or removed).</summary>
    internal void Forget()
    {
        if (Fixed)
        {
            Fixed = false;
            Physics?.Unfixed();
        }

        RestedFor = 0f;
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
