using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Shatterdoll.Engine;

/// <summary>
/// A spring between the two anchors. Within <see cref="MinDistance"/> to <see cref="MaxDistance"/>
/// of each other the anchors move freely; beyond that the spring pulls (or pushes) with
/// <see cref="Spring"/> newtons per unit of overshoot, less <see cref="Damper"/> times the speed of
/// stretching. Solved implicitly, so stiff springs on light bodies stay calm.
/// </summary>
public sealed class SpringJoint : Joint
{
    private float spring = 10f;
    private float damper = 0.2f;
    private float minDistance;
    private float maxDistance;
    private float stepImpulse;
    private Vector3 localA;
    private Vector3 localB;

    /// <summary>Stiffness in newtons per unit of overshoot, at least zero. Default 10.</summary>
    public float Spring
    {
        get => spring;
        set => spring = NonNegative(value, nameof(Spring));
    }

    /// <summary>Damping in newtons per unit/s of stretching speed, at least zero. Default 0.2.</summary>
    public float Damper
    {
        get => damper;
        set => damper = NonNegative(value, nameof(Damper));
    }

    /// <summary>Distance between the anchors below which the spring pushes them apart. Default 0.</summary>
    public float MinDistance
    {
        get => minDistance;
        set => minDistance = NonNegative(value, nameof(MinDistance));
    }

    /// <summary>Distance between the anchors above which the spring pulls them together. Default 0.</summary>
    public float MaxDistance
    {
        get => maxDistance;
        set => maxDistance = NonNegative(value, nameof(MaxDistance));
    }

    /// <summary>
    /// While the spring pulls, the damper also resists the anchors sliding sideways past each
    /// other, not only their stretching, so a body hanging from a short spring does not keep
    /// swinging to and fro like a pendulum. Default false (stretching only).
    /// </summary>
    public bool DampSideways { get; set; }

    /// <summary>Distance between the two anchors now, in world units.</summary>
    [NotCopied]
    public float CurrentDistance
    {
        get
        {
            Physics?.Flush();
            return IsBuilt ? Vector3.Distance(WorldAnchor, WorldConnectedAnchor) : 0f;
        }
    }

    private protected override void OnBuild(PhysicsWorld physics, RigidBody body, RigidBody? connected) => stepImpulse = 0f;

    private protected override void OnTeardown(PhysicsWorld physics) => stepImpulse = 0f;

    /// <summary>Takes the anchors into the bodies' frames once per step; sub-steps follow the bodies from there.</summary>
    internal override void BeforeStep(float dt)
    {
        stepImpulse = 0f;
        var a = BuiltBody;
        if (a?.Body is null)
        {
            return;
        }

        var worldA = WorldAnchor;
        var worldB = WorldConnectedAnchor;
        localA = ToBody(a, worldA);
        var b = BuiltConnected;
        localB = b?.Body is null ? worldB : ToBody(b, worldB);

        // A stretched spring keeps its bodies awake; a sleeping body would ignore its pull.
        var length = Vector3.Distance(worldA, worldB);
        if (length > MathF.Max(minDistance, maxDistance) + 1e-3f || length < MathF.Min(minDistance, maxDistance) - 1e-3f)
        {
            WakeIfAsleep(a);
            if (b is not null)
            {
                WakeIfAsleep(b);
            }
        }
    }

    private static void WakeIfAsleep(RigidBody rb)
    {
        if (rb.IsDynamic && !rb.Body!.IsActive)
        {
            rb.Wake();
        }
    }

    internal override void SubStep(float dt)
    {
        var a = BuiltBody;
        if (a?.Body is null)
        {
            return;
        }

        var b = BuiltConnected?.Body is null ? null : BuiltConnected;
        ref var da = ref a.Body.Data;
        var pa = FromBody(ref da, localA);
        var pb = localB;
        var vb = Vector3.Zero;
        if (b is not null)
        {
            ref var db = ref b.Body!.Data;
            pb = FromBody(ref db, localB);
            vb = PointVelocity(ref db, pb) + (Vector3)db.DeltaVelocity;
        }

        var d = pa - pb;
        var length = d.Length();
        var lo = MathF.Min(minDistance, maxDistance);
        var hi = MathF.Max(minDistance, maxDistance);
        float overshoot;
        if (length > hi)
        {
            overshoot = length - hi;
        }
        else if (length < lo)
        {
            overshoot = length - lo;
        }
        else
        {
            return;
        }

        if (length < 1e-6f)
        {
            return;
        }

        var n = d / length;
        var w = InverseMassAlong(a, pa, n) + (b is null ? 0f : InverseMassAlong(b, pb, n));
        if (w <= 0f)
        {
            return;
        }

        // Gravity lands on the bodies after this call; counting it here keeps the rest length exact.
        var relative = PointVelocity(ref da, pa) + (Vector3)da.DeltaVelocity - vb;
        var stretching = Vector3.Dot(relative, n);
        var soft = (spring * dt) + damper;
        var lambda = dt * ((spring * overshoot) + (soft * stretching)) / (1f + (dt * soft * w));
        stepImpulse += MathF.Abs(lambda);
        Push(a, pa, -lambda * n);
        if (b is not null)
        {
            Push(b, pb, lambda * n);
        }

        if (DampSideways && damper > 0f)
        {
            DampSlide(a, b, pa, pb, relative - (stretching * n), dt);
        }
    }

    // The same implicit damper across the spring: it can slow the sideways slide to a stop, never reverse it.
    private void DampSlide(RigidBody a, RigidBody? b, Vector3 pa, Vector3 pb, Vector3 slide, float dt)
    {
        var speed = slide.Length();
        if (speed < 1e-6f)
        {
            return;
        }

        var t = slide / speed;
        var w = InverseMassAlong(a, pa, t) + (b is null ? 0f : InverseMassAlong(b, pb, t));
        if (w <= 0f)
        {
            return;
        }

        var lambda = dt * damper * speed / (1f + (dt * damper * w));
        Push(a, pa, -lambda * t);
        if (b is not null)
        {
            Push(b, pb, lambda * t);
        }
    }

    internal override (float Force, float Torque) LastLoad(float dt) => (dt > 0f ? stepImpulse / dt : 0f, 0f);

    private static Vector3 ToBody(RigidBody rb, Vector3 world)
    {
        var body = rb.Body!;
        return Vector3.Transform(world - (Vector3)body.Position, Quaternion.Conjugate(body.Orientation));
    }

    private static Vector3 FromBody(ref RigidBodyData data, Vector3 local) =>
        (Vector3)data.Position + Vector3.Transform(local, (Quaternion)data.Orientation);

    private static Vector3 PointVelocity(ref RigidBodyData data, Vector3 p) =>
        (Vector3)data.Velocity + Vector3.Cross(data.AngularVelocity, p - (Vector3)data.Position);

    /// <summary>An impulse at a point, straight into the body's velocities (safe inside a sub-step).</summary>
    private static void Push(RigidBody rb, Vector3 at, Vector3 impulse)
    {
        if (!rb.IsDynamic)
        {
            return;
        }

        ref var data = ref rb.Body!.Data;
        JVector j = impulse;
        data.Velocity += JVector.Multiply(in j, in data.InverseMassVector);
        JVector torque = Vector3.Cross(at - (Vector3)data.Position, impulse);
        data.AngularVelocity += JVector.Transform(in torque, in data.InverseInertiaWorld);
    }

    /// <summary>How easily an impulse along n at point p moves the body there (0 for kinematic bodies).</summary>
    private static float InverseMassAlong(RigidBody body, Vector3 p, Vector3 n)
    {
        if (!body.IsDynamic)
        {
            return 0f;
        }

        ref var data = ref body.Body!.Data;
        JVector jn = n;
        var linear = JVector.Dot(JVector.Multiply(in jn, in data.InverseMassVector), jn);
        JVector arm = Vector3.Cross(p - (Vector3)data.Position, n);
        var angular = JVector.Dot(JVector.Transform(in arm, in data.InverseInertiaWorld), arm);
        return linear + angular;
    }

    private static float NonNegative(float value, string name) =>
        float.IsFinite(value) && value >= 0f ? value : throw new ArgumentOutOfRangeException(name, value, $"{name} is a finite number of at least zero.");
}
