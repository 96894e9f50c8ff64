using System.Numerics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Shatterdoll.Engine;

/// <summary>
/// A ball-and-socket joint for limbs: the anchors stay together, the body may twist about
/// <see cref="Axis"/> between <see cref="LowTwistLimit"/> and <see cref="HighTwistLimit"/>, and
/// the axis may swing up to <see cref="Swing1Limit"/> about <see cref="SwingAxis"/> and up to
/// <see cref="Swing2Limit"/> about the axis perpendicular to both. Axes are in this node's local
/// space; limits are degrees from the pose the joint was built in.
/// </summary>
public sealed class RagdollJoint : Joint
{
    /// <summary>The smallest swing limit the solver is given: zero would lock the axis rigidly and shake.</summary>
    private const float MinimumSwing = 0.1f;

    // How far a braced joint gives, degrees either way.
    private const float BracedSwing = 5f;

    private Vector3 axis = Vector3.UnitX;
    private Vector3 swingAxis = Vector3.UnitY;
    private float lowTwistLimit = -20f;
    private float highTwistLimit = 70f;
    private float swing1Limit = 40f;
    private float swing2Limit = 40f;
    private bool braced;
    private float swingCap = 180f;
    private BallSocket? socket;
    private EllipticalConeLimit? swing;
    private TwistAngle? twist;

    /// <summary>Twist axis in this node's local space. Default (1, 0, 0).</summary>
    public Vector3 Axis
    {
        get => axis;
        set
        {
            axis = value;
            Changed();
        }
    }

    /// <summary>Axis of the first swing in this node's local space. Default (0, 1, 0).</summary>
    public Vector3 SwingAxis
    {
        get => swingAxis;
        set
        {
            swingAxis = value;
            Changed();
        }
    }

    /// <summary>Lowest twist in degrees, -180 to 180. Default -20.</summary>
    public float LowTwistLimit
    {
        get => lowTwistLimit;
        set
        {
            lowTwistLimit = Angle(value, -180f, 180f, nameof(LowTwistLimit));
            Changed();
        }
    }

    /// <summary>Highest twist in degrees, -180 to 180. Default 70.</summary>
    public float HighTwistLimit
    {
        get => highTwistLimit;
        set
        {
            highTwistLimit = Angle(value, -180f, 180f, nameof(HighTwistLimit));
            Changed();
        }
    }

    /// <summary>Swing about <see cref="SwingAxis"/> either way, degrees 0 to 180. Default 40.</summary>
    public float Swing1Limit
    {
        get => swing1Limit;
        set
        {
            swing1Limit = Angle(value, 0f, 180f, nameof(Swing1Limit));
            Changed();
        }
    }

    /// <summary>Swing about the third axis either way, degrees 0 to 180. Default 40.</summary>
    public float Swing2Limit
    {
        get => swing2Limit;
        set
        {
            swing2Limit = Angle(value, 0f, 180f, nameof(Swing2Limit));
            Changed();
        }
    }

    /// <summary>
    /// Holds the body in the pose the joint was built in, as a braced limb is held, instead of
    /// letting it move within its limits. Switching it changes only how far the joint may move, not
    /// the pose it measures from, so a limb let go after standing braced keeps its limits round
    /// the pose it stood in. Default false.
    /// </summary>
    public bool Braced
    {
        get => braced;
        set
        {
            if (braced == value)
            {
                return;
            }

            braced = value;
            ApplyLimits();
        }
    }

    /// <summary>
    /// The most either swing may reach, degrees 0 to 180, on top of <see cref="Swing1Limit"/> and
    /// <see cref="Swing2Limit"/>. Like <see cref="Braced"/> it changes only how far the joint may
    /// move, not the pose it measures from, so a limb can be held closer to where it was built
    /// without being rebuilt where it happens to be. Default 180 (no cap).
    /// </summary>
    public float SwingCap
    {
        get => swingCap;
        set
        {
            value = Angle(value, 0f, 180f, nameof(SwingCap));
            if (swingCap == value)
            {
                return;
            }

            swingCap = value;
            ApplyLimits();
        }
    }

    /// <summary>Current twist from the built pose in degrees (0 while not built).</summary>
    [NotCopied]
    public float CurrentTwist => twist is { IsValid: true } ? twist.Angle.Degree : 0f;

    private protected override void OnBuild(PhysicsWorld physics, RigidBody body, RigidBody? connected)
    {
        var j = physics.Jitter;
        var body1 = connected?.Body ?? j.NullBody;
        var body2 = body.Body!;
        socket = j.CreateConstraint<BallSocket>(body1, body2);
        socket.Initialize(WorldAnchor);
        var connectedWorld = WorldConnectedAnchor;
        if (Vector3.DistanceSquared(connectedWorld, WorldAnchor) > 1e-12f)
        {
            socket.Anchor1 = connectedWorld;
        }

        var twistAxis = Node.TransformDirection(axis);
        twistAxis = twistAxis.LengthSquared() > 1e-12f ? Vector3.Normalize(twistAxis) : Vector3.UnitX;
        var swing1 = Node.TransformDirection(swingAxis);
        swing1 -= Vector3.Dot(swing1, twistAxis) * twistAxis;
        if (swing1.LengthSquared() < 1e-12f)
        {
            swing1 = Vector3.Cross(twistAxis, MathF.Abs(twistAxis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
        }

        swing1 = Vector3.Normalize(swing1);

        // Swinging about swing1 tips the twist axis towards swing1 x axis.
        var reference = Vector3.Normalize(Vector3.Cross(swing1, twistAxis));
        swing = j.CreateConstraint<EllipticalConeLimit>(body1, body2);
        var (s1, s2, low, high) = Limits();
        swing.Initialize(twistAxis, reference, AngularLimit.FromDegree(0f, s1), AngularLimit.FromDegree(0f, s2));

        twist = j.CreateConstraint<TwistAngle>(body1, body2);
        twist.Initialize(twistAxis, twistAxis, AngularLimit.FromDegree(low, high));
    }

    // The limits the solver is given: the settings (swings capped), or next to nothing while braced.
    private (float Swing1, float Swing2, float LowTwist, float HighTwist) Limits() => braced
        ? (BracedSwing, BracedSwing, -BracedSwing, BracedSwing)
        : (MathF.Max(MathF.Min(swing1Limit, swingCap), MinimumSwing), MathF.Max(MathF.Min(swing2Limit, swingCap), MinimumSwing), MathF.Min(lowTwistLimit, highTwistLimit), MathF.Max(lowTwistLimit, highTwistLimit));

    // Hands the solver the limits as they stand now, keeping the pose they count from.
    private void ApplyLimits()
    {
        if (swing is { IsValid: true } && twist is { IsValid: true })
        {
            var (s1, s2, low, high) = Limits();
            swing.SetLimits(AngularLimit.FromDegree(0f, s1), AngularLimit.FromDegree(0f, s2));
            twist.Limit = AngularLimit.FromDegree(low, high);
            BuiltBody?.WakeUp();
        }
    }

    private protected override void OnTeardown(PhysicsWorld physics)
    {
        physics.RemoveConstraint(socket);
        physics.RemoveConstraint(swing);
        physics.RemoveConstraint(twist);
        socket = null;
        swing = null;
        twist = null;
    }

    internal override (float Force, float Torque) LastLoad(float dt)
    {
        if (dt <= 0f || socket is not { IsValid: true })
        {
            return (0f, 0f);
        }

        var perStep = dt / Math.Max(1, Physics?.SubstepCount ?? 1);
        var force = ((JVector)socket.Impulse).Length() / perStep;
        var torque = (MathF.Abs(swing?.Impulse ?? 0f) + MathF.Abs(twist?.Impulse ?? 0f)) / perStep;
        return (force, torque);
    }

    private static float Angle(float value, float min, float max, string name) =>
        float.IsFinite(value) && value >= min && value <= max
            ? value
            : throw new ArgumentOutOfRangeException(name, value, $"{name} is an angle in degrees from {min} to {max}.");
}
