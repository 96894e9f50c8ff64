using System.Numerics;
using Jitter2.Dynamics;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Shatterdoll.Engine;

/// <summary>
/// Puts an object under physics: gravity, forces, contacts and joints move it, and its node
/// follows after every step. Colliders on the object and below it (down to the next body) give
/// it its shape; its centre of mass comes from them unless set. Moving the node by hand
/// teleports the body at the next step.
/// </summary>
public sealed partial class RigidBody : Component, ICopyHook
{
    private static int nextId;
    private float mass = 1f;
    private float drag;
    private float angularDrag = 0.05f;
    private Vector3 centerOfMass;
    private bool customCenterOfMass;
    private bool isKinematic;
    private bool useGravity = true;
    private RigidBodyConstraints constraints;
    private CollisionDetectionMode collisionDetectionMode;
    private float friction = 0.6f;
    private float restitution;
    private Vector3 storedVelocity;
    private Vector3 storedAngularVelocity;

    public RigidBody() => Id = Interlocked.Increment(ref nextId);

    /// <summary>Mass in kilograms, above zero. Default 1.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A body's mass must be a finite number above zero.");
            }

            mass = value;
            MarkDirty();
        }
    }

    /// <summary>Linear drag: each step velocity is multiplied by 1 / (1 + step × drag). Default 0.</summary>
    public float Drag
    {
        get => drag;
        set
        {
            drag = CheckDrag(value);
            DampingDt = -1f;
        }
    }

    /// <summary>Angular drag, applied to the angular velocity like <see cref="Drag"/>. Default 0.05.</summary>
    public float AngularDrag
    {
        get => angularDrag;
        set
        {
            angularDrag = CheckDrag(value);
            DampingDt = -1f;
        }
    }

    /// <summary>
    /// Centre of mass in the node's local space. Worked out from the colliders until set;
    /// <see cref="ResetCenterOfMass"/> goes back to that. Copies take over a set centre only.
    /// </summary>
    [NotCopied]
    public Vector3 CenterOfMass
    {
        get
        {
            Physics?.Flush();
            return customCenterOfMass ? centerOfMass : FrameToLocal(ComFrame);
        }
        set
        {
            centerOfMass = value;
            customCenterOfMass = true;
            MarkDirty();
        }
    }

    /// <summary>A kinematic body is moved only by code (node, <see cref="MovePosition"/>); it pushes others and is never pushed. Default false.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value)
            {
                return;
            }

            isKinematic = value;
            if (Body is not null)
            {
                Unfix();
                Body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
                Body.Velocity = default;
                Body.AngularVelocity = default;
                Wake();
            }

            ClearPendingForces();
        }
    }

    /// <summary>Whether the world's gravity pulls on the body. Default true.</summary>
    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            if (Body is not null)
            {
                Body.AffectedByGravity = value && !RestingWithoutShape;
                Wake();
            }
        }
    }

    /// <summary>World axes the body may not move along or turn about. Default none.</summary>
    public RigidBodyConstraints Constraints
    {
        get => constraints;
        set
        {
            constraints = value;
            if (Body is not null)
            {
                Body.AllowedMotion = AllowedMotion(value);
            }
        }
    }

    /// <summary>
    /// Smoothing of the node between physics steps, for drawing: Interpolate shows the node
    /// between the last two steps (up to one step behind), Extrapolate ahead of the last one.
    /// The body itself always moves by whole steps. Default none.
    /// </summary>
    public RigidBodyInterpolation Interpolation { get; set; }

    /// <summary>The continuous modes sweep the body so fast motion does not tunnel. Default discrete.</summary>
    public CollisionDetectionMode CollisionDetectionMode
    {
        get => collisionDetectionMode;
        set
        {
            collisionDetectionMode = value;
            if (Body is not null)
            {
                Body.EnableCcd = value != CollisionDetectionMode.Discrete;
            }
        }
    }

    /// <summary>Friction coefficient of the body's surfaces, at least zero. Default 0.6.</summary>
    public float Friction
    {
        get => friction;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Friction is a finite number of at least zero.");
            }

            friction = value;
            if (Body is not null)
            {
                Body.Friction = value;
            }
        }
    }

    /// <summary>Bounciness of the body's surfaces, 0 (none) to 1 (fully elastic). Default 0.</summary>
    public float Restitution
    {
        get => restitution;
        set
        {
            if (!(value >= 0f && value <= 1f))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Restitution lies between 0 and 1.");
            }

            restitution = value;
            if (Body is not null)
            {
                Body.Restitution = value;
            }
        }
    }

    /// <summary>Linear velocity in world units/s. Writing it on a kinematic body does nothing.</summary>
    [NotCopied]
    public Vector3 Velocity
    {
        get => Body is null ? storedVelocity : (Vector3)Body.Velocity;
        set
        {
            if (isKinematic)
            {
                return;
            }

            storedVelocity = value;
            if (Body is not null)
            {
                Unfix();
                Body.Velocity = value;
                Wake();
            }
        }
    }

    /// <summary>Angular velocity in world space, radians/s. Writing it on a kinematic body does nothing.</summary>
    [NotCopied]
    public Vector3 AngularVelocity
    {
        get => Body is null ? storedAngularVelocity : (Vector3)Body.AngularVelocity;
        set
        {
            if (isKinematic)
            {
                return;
            }

            storedAngularVelocity = value;
            if (Body is not null)
            {
                Unfix();
                Body.AngularVelocity = value;
                Wake();
            }
        }
    }

    /// <summary>World position of the body's node as physics has it; writing it teleports the body and node.</summary>
    [NotCopied]
    public Vector3 Position
    {
        get => Body is null ? Node.Position : (Vector3)Body.Position - Vector3.Transform(ComFrame, (Quaternion)Body.Orientation);
        set => Teleport(value, Rotation);
    }

    /// <summary>World rotation of the body; writing it teleports the body and node.</summary>
    [NotCopied]
    public Quaternion Rotation
    {
        get => Body is null ? Node.Rotation : (Quaternion)Body.Orientation;
        set => Teleport(Position, value);
    }

    /// <summary>The centre of mass in world space.</summary>
    [NotCopied]
    public Vector3 WorldCenterOfMass
    {
        get
        {
            Physics?.Flush();
            return Body is null ? Node.TransformPoint(CenterOfMass) : (Vector3)Body.Position;
        }
    }

    /// <summary>True while the body rests and is left out of the simulation until something wakes it.</summary>
    [NotCopied]
    public bool IsSleeping => Body is not null && (Fixed || !Body.IsActive);

    internal int Id { get; }

    internal PhysicsWorld? Physics { get; private set; }

    internal JRigidBody? Body { get; set; }

    /// <summary>Colliders attached to this body.</summary>
    internal List<Collider> Colliders { get; } = [];

    /// <summary>The body has had a solid collider at some time.</summary>
    internal bool HadSolidShape { get; set; }

    /// <summary>The body lost its last solid collider and rests, without gravity, until it has one again.</summary>
    internal bool RestingWithoutShape { get; set; }

    /// <summary>Joints that use this body (on either end).</summary>
    internal List<Joint> Joints { get; } = [];

    /// <summary>Offset of the centre of mass from the node's origin, in the node's unscaled rotated frame.</summary>
    internal Vector3 ComFrame { get; set; }

    internal bool Queued { get; set; }

    internal Vector3 SyncedPosition { get; set; }

    internal Quaternion SyncedRotation { get; set; }

    internal Vector3 SyncedScale { get; set; }

    /// <summary>The step length the body's damping factors were worked out for (-1: redo).</summary>
    internal float DampingDt { get; set; } = -1f;

    internal bool DampedToSettle { get; set; }

    internal Vector3 PreStepVelocity { get; set; }

    internal Vector3 PreStepAngularVelocity { get; set; }

    /// <summary>Centre of mass and rotation before the last step, for interpolation.</summary>
    internal Vector3 PreStepPosition { get; set; }

    internal Quaternion PreStepRotation { get; set; } = Quaternion.Identity;

    /// <summary>The node shows an in-between pose that the next write must replace.</summary>
    internal bool NodeInterpolated { get; set; }

    internal bool IsDynamic => Body is not null && !isKinematic;

    internal bool HasCustomCenterOfMass => customCenterOfMass;

    /// <summary>In the list of bodies a step visits (awake, or touched by code since the last step).</summary>
    internal bool Stepping { get; set; }

    /// <summary>The step count when code last touched the body; the next step visits it.</summary>
    internal long TouchStep { get; set; } = -1;

    /// <summary>The step count when code last pushed, moved, woke or changed the body (not Jitter waking its island).</summary>
    internal long PushStep { get; set; } = -1;

    /// <summary>When the body joined its physics world, relative to the others (steps visit bodies in this order).</summary>
    internal long Order { get; set; }

    internal Vector3 LocalCenterOfMass => centerOfMass;

    void ICopyHook.CopiedTo(Component copy, CopyMap map)
    {
        var rb = (RigidBody)copy;
        rb.centerOfMass = centerOfMass;
        rb.customCenterOfMass = customCenterOfMass;
    }

    /// <summary>Works the centre of mass out from the colliders again.</summary>
    public void ResetCenterOfMass()
    {
        customCenterOfMass = false;
        MarkDirty();
    }

    /// <summary>Wakes a sleeping body at the next step.</summary>
    public void WakeUp() => Wake();

    /// <summary>Puts the body (and its island) to sleep at the next step.</summary>
    public void Sleep() => Body?.SetActivationState(false);

    /// <summary>Wakes the body at the next step and makes that step visit it.</summary>
    internal void Wake()
    {
        Body?.SetActivationState(true);
        Physics?.Touch(this);
    }

    protected internal override void OnEnable()
    {
        Physics = World.RequireSystem<PhysicsWorld>();
        Physics.AddBody(this);
    }

    protected internal override void OnDisable()
    {
        if (Body is not null)
        {
            storedVelocity = Body.Velocity;
            storedAngularVelocity = Body.AngularVelocity;
        }

        Physics?.RemoveBody(this);
        ClearPendingForces();
    }

    /// <summary>Applies the settings to a freshly made Jitter body.</summary>
    internal void Configure(JRigidBody body)
    {
        body.Tag = this;
        Forget();
        body.MotionType = isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = useGravity && !RestingWithoutShape;
        body.AllowedMotion = AllowedMotion(constraints);
        body.EnableCcd = collisionDetectionMode != CollisionDetectionMode.Discrete;
        body.Friction = friction;
        body.Restitution = restitution;

        // Resting is judged by surface speed (RigidBody.Rest.cs); the shapes give the size.
        body.DeactivationThreshold = (RestAngularSpeed, RestLinearSpeed);
        body.DeactivationTime = TimeSpan.FromSeconds(restTime);
        if (!isKinematic)
        {
            body.Velocity = storedVelocity;
            body.AngularVelocity = storedAngularVelocity;
        }

        DampingDt = -1f;
    }

    /// <summary>Sets the per-step damping factors for steps of dt seconds.</summary>
    internal void UpdateDamping(float dt)
    {
        var settling = IsSettling();
        if (Body is null || (DampingDt == dt && settling == DampedToSettle))
        {
            return;
        }

        DampingDt = dt;
        DampedToSettle = settling;
        var extra = settling ? settleDrag : 0f;
        Body.Damping = (DampingFactor(drag + extra, dt), DampingFactor(angularDrag + extra, dt));
    }

    internal Vector3 FrameToLocal(Vector3 frame)
    {
        var s = Node.LossyScale;
        return new Vector3(Div(frame.X, s.X), Div(frame.Y, s.Y), Div(frame.Z, s.Z));
    }

    private static float Div(float a, float b) => b == 0f ? 0f : a / b;

    private void MarkDirty()
    {
        if (Body is not null)
        {
            Physics?.MarkDirty(this);
        }
    }

    private static float DampingFactor(float drag, float dt) => Math.Clamp(1f - (1f / (1f + (dt * drag))), 0f, 1f);

    private static float CheckDrag(float value) =>
        float.IsFinite(value) && value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Drag is a finite number of at least zero.");

    private static MotionAxes AllowedMotion(RigidBodyConstraints c)
    {
        var axes = MotionAxes.All;
        if (c.HasFlag(RigidBodyConstraints.FreezePositionX))
        {
            axes &= ~MotionAxes.LinearX;
        }

        if (c.HasFlag(RigidBodyConstraints.FreezePositionY))
        {
            axes &= ~MotionAxes.LinearY;
        }

        if (c.HasFlag(RigidBodyConstraints.FreezePositionZ))
        {
            axes &= ~MotionAxes.LinearZ;
        }

        if (c.HasFlag(RigidBodyConstraints.FreezeRotationX))
        {
            axes &= ~MotionAxes.AngularX;
        }

        if (c.HasFlag(RigidBodyConstraints.FreezeRotationY))
        {
            axes &= ~MotionAxes.AngularY;
        }

        if (c.HasFlag(RigidBodyConstraints.FreezeRotationZ))
        {
            axes &= ~MotionAxes.AngularZ;
        }

        return axes;
    }
}
