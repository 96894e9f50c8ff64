using System.Numerics;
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
    private float lastImpulse;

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

    private protected override void OnBuild(PhysicsWorld physics, RigidBody body, RigidBody? connected) => lastImpulse = 0f;

    private protected override void OnTeardown(PhysicsWorld physics) => lastImpulse = 0f;

    internal override void BeforeStep(float dt)
    {
        lastImpulse = 0f;
        var a = BuiltBody;
        if (a is null)
        {
            return;
        }

        var b = BuiltConnected;
        var pa = WorldAnchor;
        var pb = WorldConnectedAnchor;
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

        var va = a.GetPointVelocity(pa);
        var vb = b?.GetPointVelocity(pb) ?? Vector3.Zero;
        var stretching = Vector3.Dot(va - vb, n);
        var soft = (spring * dt) + damper;
        var lambda = dt * ((spring * overshoot) + (soft * stretching)) / (1f + (dt * soft * w));
        lastImpulse = MathF.Abs(lambda);
        if (a.IsDynamic)
        {
            JVector impulse = -lambda * n;
            JVector at = pa;
            a.Body!.ApplyImpulse(in impulse, in at);
        }

        if (b is { IsDynamic: true })
        {
            JVector impulse = lambda * n;
            JVector at = pb;
            b.Body!.ApplyImpulse(in impulse, in at);
        }
    }

    internal override (float Force, float Torque) LastLoad(float dt) => (dt > 0f ? lastImpulse / dt : 0f, 0f);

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
