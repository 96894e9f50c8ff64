using System.Numerics;
using Jitter2.LinearMath;

namespace Shatterdoll.Engine;

public sealed partial class RigidBody
{
    private Vector3 pendingForce;
    private Vector3 pendingAcceleration;
    private Vector3 pendingTorque;
    private Vector3 pendingAngularAcceleration;
    private bool hasPendingForces;
    private Vector3? movePosition;
    private JVector stepVelocityChange;
    private JVector stepAngularVelocityChange;
    private Quaternion? moveRotation;

    /// <summary>True when <see cref="MovePosition"/> or <see cref="MoveRotation"/> waits for the next step.</summary>
    internal bool HasPendingMove => movePosition.HasValue || moveRotation.HasValue;

    /// <summary>
    /// Pushes the body at its centre of mass. Force and Acceleration act over the next physics
    /// step; Impulse and VelocityChange change the velocity at once. Kinematic bodies ignore forces.
    /// </summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!IsDynamic || !IsFinite(force))
        {
            return;
        }

        // Mass and inertia changes wait for a flush; an instant push must see them.
        Physics?.Flush();
        Unfix();
        switch (mode)
        {
            case ForceMode.Force:
                pendingForce += force;
                hasPendingForces = true;
                Physics?.Touch(this);
                break;
            case ForceMode.Acceleration:
                pendingAcceleration += force;
                hasPendingForces = true;
                Physics?.Touch(this);
                break;
            case ForceMode.Impulse:
                JVector impulse = force;
                Body!.ApplyImpulse(in impulse);
                Physics?.Touch(this);
                break;
            case ForceMode.VelocityChange:
                Body!.Velocity += (JVector)force;
                Wake();
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(mode), mode, "Unknown force mode.");
        }
    }

    /// <summary>Pushes the body along a direction given in its own local frame.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) =>
        AddForce(Vector3.Transform(force, Rotation), mode);

    /// <summary>Turns the body; a torque in world space (newton-metres for Force, radians/s² for Acceleration).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!IsDynamic || !IsFinite(torque))
        {
            return;
        }

        Physics?.Flush();
        Unfix();
        switch (mode)
        {
            case ForceMode.Force:
                pendingTorque += torque;
                hasPendingForces = true;
                Physics?.Touch(this);
                break;
            case ForceMode.Acceleration:
                pendingAngularAcceleration += torque;
                hasPendingForces = true;
                Physics?.Touch(this);
                break;
            case ForceMode.Impulse:
                Body!.AngularVelocity += (JVector)InverseInertiaTimes(torque);
                Wake();
                break;
            case ForceMode.VelocityChange:
                Body!.AngularVelocity += (JVector)torque;
                Wake();
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(mode), mode, "Unknown force mode.");
        }
    }

    /// <summary>Turns the body about an axis of its own local frame.</summary>
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) =>
        AddTorque(Vector3.Transform(torque, Rotation), mode);

    /// <summary>Pushes the body at a world point: the push off the centre of mass also turns it.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!IsDynamic || !IsFinite(force) || !IsFinite(position))
        {
            return;
        }

        Physics?.Flush();
        Unfix();
        var arm = position - (Vector3)Body!.Position;
        switch (mode)
        {
            case ForceMode.Force:
                AddForce(force, ForceMode.Force);
                AddTorque(Vector3.Cross(arm, force), ForceMode.Force);
                break;
            case ForceMode.Acceleration:
                AddForce(force * mass, ForceMode.Force);
                AddTorque(Vector3.Cross(arm, force * mass), ForceMode.Force);
                break;
            case ForceMode.Impulse:
            case ForceMode.VelocityChange:
                JVector impulse = mode == ForceMode.Impulse ? force : force * mass;
                JVector at = position;
                Body.ApplyImpulse(in impulse, in at);
                Physics?.Touch(this);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(mode), mode, "Unknown force mode.");
        }
    }

    /// <summary>
    /// A blast at centre: the push points from centre (lowered by upwardsModifier, which lifts the
    /// body) to the centre of mass, and falls off linearly from full strength at the centre to
    /// nothing at radius, measured to the nearest point of the body's bounds. A radius of 0 pushes
    /// with full strength at any distance.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (!IsDynamic || !float.IsFinite(explosionForce) || !IsFinite(explosionPosition))
        {
            return;
        }

        Physics?.Flush();
        Unfix();
        var com = (Vector3)Body!.Position;
        var distance = Vector3.Distance(explosionPosition, ClosestPointOnBounds(explosionPosition));
        var falloff = 1f;
        if (explosionRadius > 0f)
        {
            if (distance >= explosionRadius)
            {
                return;
            }

            falloff = 1f - (distance / explosionRadius);
        }

        var from = explosionPosition - (Vector3.UnitY * upwardsModifier);
        var direction = com - from;
        var length = direction.Length();
        direction = length > 1e-6f ? direction / length : Vector3.UnitY;
        AddForce(direction * (explosionForce * falloff), mode);
    }

    /// <summary>Velocity in world units/s of the body's material at a world point.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        if (Body is null)
        {
            return storedVelocity;
        }

        return (Vector3)Body.Velocity + Vector3.Cross(Body.AngularVelocity, worldPoint - (Vector3)Body.Position);
    }

    /// <summary>
    /// Moves the body's node origin to position during the next physics step. A kinematic body
    /// travels there (pushing what is in the way); a dynamic one is placed there.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        if (!IsFinite(position))
        {
            throw new ArgumentOutOfRangeException(nameof(position), position, "A move target needs finite numbers.");
        }

        movePosition = position;
        Wake();
    }

    /// <summary>Turns the body to rotation during the next physics step (travelling there when kinematic).</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (!float.IsFinite(rotation.X) || !float.IsFinite(rotation.Y) || !float.IsFinite(rotation.Z) || !float.IsFinite(rotation.W) || rotation.LengthSquared() < 1e-12f)
        {
            throw new ArgumentOutOfRangeException(nameof(rotation), rotation, "A move rotation needs finite numbers and a non-zero length.");
        }

        moveRotation = Quaternion.Normalize(rotation);
        Wake();
    }

    /// <summary>The point of the body's shapes' bounds nearest to p (the centre of mass without shapes).</summary>
    internal Vector3 ClosestPointOnBounds(Vector3 p)
    {
        var any = false;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var c in Colliders)
        {
            if (c.Shape is null || c.IsTrigger)
            {
                continue;
            }

            var box = c.Shape.WorldBoundingBox;
            min = Vector3.Min(min, box.Min);
            max = Vector3.Max(max, box.Max);
            any = true;
        }

        return any ? Vector3.Clamp(p, min, max) : (Vector3)Body!.Position;
    }

    /// <summary>
    /// Turns the forces gathered since the last step into the velocity change of a step of dt
    /// seconds; returns false when there is none. The change is handed out over the sub-steps.
    /// </summary>
    internal bool PrepareForces(float dt)
    {
        if (!hasPendingForces)
        {
            return false;
        }

        hasPendingForces = false;
        if (!IsDynamic)
        {
            ClearPendingForces();
            return false;
        }

        ref var data = ref Body!.Data;
        var force = (JVector)pendingForce;
        var free = Free(data.InverseMassVector);
        var acceleration = JVector.Multiply(in free, (JVector)pendingAcceleration);
        stepVelocityChange = (JVector.Multiply(in force, in data.InverseMassVector) + acceleration) * dt;
        var torque = (JVector)pendingTorque;
        var angularAcceleration = (JVector)pendingAngularAcceleration;
        var turned = JVector.Transform(in torque, in data.InverseInertiaWorld);
        if (angularAcceleration != JVector.Zero)
        {
            // Angular accelerations keep to the unlocked axes, like everything the inertia passes.
            var probe = JVector.Transform(in angularAcceleration, in data.InverseInertiaWorld);
            angularAcceleration = new JVector(probe.X == 0f ? 0f : angularAcceleration.X, probe.Y == 0f ? 0f : angularAcceleration.Y, probe.Z == 0f ? 0f : angularAcceleration.Z);
        }

        stepAngularVelocityChange = (turned + angularAcceleration) * dt;
        Wake();
        ClearPendingForces();
        return true;
    }

    /// <summary>Adds a share of the step's velocity change; runs at the start of each sub-step.</summary>
    internal void ApplyForceShare(float share)
    {
        ref var data = ref Body!.Data;
        data.Velocity += stepVelocityChange * share;
        data.AngularVelocity += stepAngularVelocityChange * share;
    }

    /// <summary>Starts a pending move for a step of dt seconds; returns true when the step must finish it.</summary>
    internal bool BeginMove(float dt)
    {
        if (!HasPendingMove || Body is null)
        {
            return false;
        }

        var targetRotation = moveRotation ?? (Quaternion)Body.Orientation;
        var targetOrigin = movePosition ?? Position;
        var targetCom = targetOrigin + Vector3.Transform(ComFrame, targetRotation);
        if (!isKinematic)
        {
            Body.Position = targetCom;
            Body.Orientation = targetRotation;
            Physics!.RefreshProxies(this);
            movePosition = null;
            moveRotation = null;
            return false;
        }

        Body.Velocity = (targetCom - (Vector3)Body.Position) / dt;
        var delta = targetRotation * Quaternion.Inverse(Body.Orientation);
        if (delta.W < 0f)
        {
            delta = -delta;
        }

        var sin = MathF.Sqrt(MathF.Max(0f, 1f - (delta.W * delta.W)));
        var angle = 2f * MathF.Atan2(sin, delta.W);
        Body.AngularVelocity = sin > 1e-7f ? new Vector3(delta.X, delta.Y, delta.Z) / sin * (angle / dt) : Vector3.Zero;
        Wake();
        return true;
    }

    /// <summary>Lands a kinematic move exactly on its target after the step.</summary>
    internal void FinishMove()
    {
        if (Body is null)
        {
            return;
        }

        var targetRotation = moveRotation ?? (Quaternion)Body.Orientation;
        var targetOrigin = movePosition ?? Position;
        movePosition = null;
        moveRotation = null;
        Body.Velocity = JVector.Zero;
        Body.AngularVelocity = JVector.Zero;
        Body.Orientation = targetRotation;
        Body.Position = targetOrigin + Vector3.Transform(ComFrame, targetRotation);
    }

    internal void ClearPendingForces()
    {
        pendingForce = pendingAcceleration = pendingTorque = pendingAngularAcceleration = Vector3.Zero;
        hasPendingForces = false;
    }

    /// <summary>Moves body and node together to a node pose now.</summary>
    private void Teleport(Vector3 position, Quaternion rotation)
    {
        rotation = Quaternion.Normalize(rotation);
        Node.SetPositionAndRotation(position, rotation);
        if (Body is null)
        {
            return;
        }

        Unfix();

        Body.Orientation = rotation;
        Body.Position = position + Vector3.Transform(ComFrame, rotation);
        SyncedPosition = Node.Position;
        SyncedRotation = Node.Rotation;
        PreStepPosition = Body.Position;
        PreStepRotation = rotation;
        NodeInterpolated = false;
        Physics!.RefreshProxies(this);
    }

    /// <summary>
    /// How easily the body turns about a world axis: the change in spin about that axis (radians
    /// per second) one newton-metre-second of twist about it gives. 0 for a body that cannot turn.
    /// </summary>
    public float TurnResponse(Vector3 axis)
    {
        if (!IsDynamic || Body is null || axis.LengthSquared() < 1e-12f)
        {
            return 0f;
        }

        Physics?.Flush();
        var n = Vector3.Normalize(axis);
        return Vector3.Dot(n, InverseInertiaTimes(n));
    }

    private Vector3 InverseInertiaTimes(Vector3 v)
    {
        ref var data = ref Body!.Data;
        var jv = (JVector)v;
        return JVector.Transform(in jv, in data.InverseInertiaWorld);
    }

    private static JVector Free(JVector inverseMass) =>
        new(inverseMass.X == 0f ? 0f : 1f, inverseMass.Y == 0f ? 0f : 1f, inverseMass.Z == 0f ? 0f : 1f);

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
