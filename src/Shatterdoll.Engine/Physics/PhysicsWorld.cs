using System.Diagnostics;
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Shatterdoll.Engine;

/// <summary>
/// The rigid-body simulation of a world, over Jitter2. Added on first use by any body, collider
/// or joint (<c>world.RequireSystem&lt;PhysicsWorld&gt;()</c>); <see cref="Physics"/> reaches the
/// current world's one. Each physics step it takes moved nodes over to their bodies, applies
/// forces, springs and moves, steps, writes body poses back to the nodes and sends contact and
/// trigger events. Changes to colliders and bodies are gathered and applied before the next step
/// or query.
/// </summary>
public sealed partial class PhysicsWorld : WorldSystem, IDisposable
{
    private readonly List<RigidBody> bodies = [];
    private readonly List<Collider> staticColliders = [];
    private readonly List<Collider> compoundColliders = [];
    private readonly List<MeshCollider> meshColliders = [];
    private readonly List<Joint> joints = [];
    private readonly List<Joint> pendingJoints = [];
    private readonly List<Collider> queuedColliders = [];
    private readonly List<RigidBody> queuedBodies = [];
    private readonly Dictionary<ulong, Collider> shapeOwners = [];
    private readonly List<RigidBodyShape> shapeBuffer = [];
    private bool flushing;
    private bool disposed;

    public PhysicsWorld()
    {
        Jitter = new JWorld
        {
            Gravity = new JVector(0f, -9.81f, 0f),
            SubstepCount = 2,
            BroadPhaseFilter = new BroadFilter(this),
            NarrowPhaseFilter = new NarrowFilter(this),
        };
        Jitter.PreSubStep += OnSubStep;
        Jitter.PostSubStep += OnPostSubStep;
        Jitter.IslandActivated += OnIslandActivated;
        InitialiseQueries();
    }

    /// <summary>Acceleration of gravity in units/s². Default (0, -9.81, 0).</summary>
    public Vector3 Gravity
    {
        get => Jitter.Gravity;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Gravity needs finite numbers.");
            }

            Jitter.Gravity = value;
            WakeAll();
        }
    }

    /// <summary>Solver sub-steps per physics step; more holds joints and stacks stiffer. Default 2.</summary>
    public int SubstepCount
    {
        get => Jitter.SubstepCount;
        set => Jitter.SubstepCount = value >= 1 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "At least one sub-step is needed.");
    }

    /// <summary>Solver and relaxation iterations per sub-step. Default (6, 4).</summary>
    public (int Solver, int Relaxation) SolverIterations
    {
        get => Jitter.SolverIterations;
        set => Jitter.SolverIterations = value;
    }

    /// <summary>Let resting bodies sleep until something touches them. Default true.</summary>
    public bool AllowSleeping
    {
        get => Jitter.AllowDeactivation;
        set
        {
            Jitter.AllowDeactivation = value;
            if (!value)
            {
                WakeAll();
            }
        }
    }

    /// <summary>Let Jitter spread a step over worker threads. Off by default.</summary>
    public bool MultiThreaded { get; set; }

    /// <summary>
    /// True: the solver keeps one fixed order of its contacts and joints, so the same steps give the
    /// same result in every process (repeatable runs and replays). False (default): Jitter orders
    /// them as its hash sets fall, which can differ between processes in the last digits.
    /// </summary>
    public bool Repeatable
    {
        get => Jitter.SolveMode == Jitter2.SolveMode.Deterministic;
        set => Jitter.SolveMode = value ? Jitter2.SolveMode.Deterministic : Jitter2.SolveMode.Regular;
    }

    /// <summary>Physics steps run so far.</summary>
    public long StepCount { get; private set; }

    /// <summary>Main-thread time spent so far taking in changed colliders and bodies: attaching, shapes, masses and inertia.</summary>
    public TimeSpan ShapeBuildTime { get; private set; }

    /// <summary>Bodies in the simulation.</summary>
    public int BodyCount => bodies.Count;

    /// <summary>The Jitter world underneath, for diagnostics.</summary>
    internal JWorld Jitter { get; }

    internal bool IsDisposed => disposed;

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        Jitter.Dispose();
    }

    protected internal override void Shutdown() => Dispose();

    /// <summary>Applies gathered collider, body and joint changes now (queries and steps do this themselves).</summary>
    public void SyncTransforms()
    {
        if (disposed)
        {
            return;
        }

        Flush();
        MergeJoining();
        SyncNodesToBodies();
        Flush();
    }

    internal void AddBody(RigidBody rb)
    {
        if (disposed || rb.Body is not null)
        {
            return;
        }

        var body = Jitter.CreateRigidBody();
        rb.Body = body;
        rb.Configure(body);
        rb.ComFrame = Vector3.Zero;
        PlaceBody(rb);
        bodies.Add(rb);
        Watch(rb);
        MarkDirty(rb);

        // Colliders below that were static, or on an outer body, now belong here.
        foreach (var c in rb.SceneObject.GetComponentsInChildren<Collider>())
        {
            if (c.IsActiveAndEnabled && c.Physics == this)
            {
                Enqueue(c);
            }
        }

        foreach (var j in rb.SceneObject.GetComponents<Joint>())
        {
            if (j.IsActiveAndEnabled)
            {
                AddJoint(j);
            }
        }

        // Joints elsewhere that wait for this body (re-adding never grows the list).
        for (var i = 0; i < joints.Count; i++)
        {
            var j = joints[i];
            if (!j.IsBuilt && ReferenceEquals(j.ConnectedBody, rb))
            {
                QueueJoint(j);
            }
        }
    }

    internal void RemoveBody(RigidBody rb)
    {
        if (rb.Body is null)
        {
            return;
        }

        foreach (var j in rb.Joints.ToArray())
        {
            j.Teardown(this);
            ForgetJointLinks(j);
            if (j.IsActiveAndEnabled)
            {
                QueueJoint(j);
            }
        }

        rb.Joints.Clear();
        foreach (var c in rb.Colliders.ToArray())
        {
            RemoveShape(c);
            c.Attached = null;
            compoundColliders.Remove(c);
            if (c.IsActiveAndEnabled)
            {
                Enqueue(c);
            }
        }

        rb.Colliders.Clear();
        rb.Forget();
        bodies.Remove(rb);
        Unwatch(rb);
        queuedBodies.Remove(rb);
        rb.Queued = false;
        if (!disposed)
        {
            Jitter.Remove(rb.Body);
        }

        rb.Body = null;
    }

    internal void MarkDirty(RigidBody rb)
    {
        Touch(rb);
        if (!rb.Queued && rb.Body is not null)
        {
            rb.Queued = true;
            queuedBodies.Add(rb);
        }
    }

    internal void Enqueue(Collider c)
    {
        if (!c.Queued)
        {
            c.Queued = true;
            queuedColliders.Add(c);
        }

        if (c is MeshCollider mc && !meshColliders.Contains(mc))
        {
            meshColliders.Add(mc);
        }
    }

    /// <summary>Takes a collider out of the simulation at once (it stopped being live).</summary>
    internal void Detach(Collider c)
    {
        LeaveBody(c);
        RemoveStatic(c);
        if (c is MeshCollider mc)
        {
            meshColliders.Remove(mc);
        }
    }

    internal void AddJoint(Joint j)
    {
        if (!joints.Contains(j))
        {
            joints.Add(j);
        }

        if (!j.IsBuilt)
        {
            QueueJoint(j);
        }
    }

    internal void RemoveJoint(Joint j)
    {
        j.Teardown(this);
        ForgetJointLinks(j);
        joints.Remove(j);
        pendingJoints.Remove(j);
        j.Queued = false;
    }

    internal void RemoveConstraint(Constraint? constraint)
    {
        if (!disposed && constraint is { IsValid: true })
        {
            Jitter.Remove(constraint);
        }
    }

    /// <summary>Brings the broad phase up to date with a body moved outside a step, so queries see it at once.</summary>
    internal void RefreshProxies(RigidBody rb)
    {
        foreach (var c in rb.Colliders)
        {
            if (c.Shape is { } s)
            {
                s.UpdateWorldBoundingBox();
                Jitter.DynamicTree.Update(s);
            }
        }
    }

    /// <summary>Applies every gathered change: attachments, shapes, masses, joints.</summary>
    internal void Flush()
    {
        if (flushing || disposed)
        {
            return;
        }

        flushing = true;
        var started = queuedColliders.Count > 0 || queuedBodies.Count > 0 ? Stopwatch.GetTimestamp() : 0L;
        try
        {
            // Resolving a collider can dirty a body and rebuilding a body never queues colliders, so two passes settle it.
            while (queuedColliders.Count > 0 || queuedBodies.Count > 0)
            {
                for (var i = 0; i < queuedColliders.Count; i++)
                {
                    var c = queuedColliders[i];
                    c.Queued = false;
                    Resolve(c);
                }

                queuedColliders.Clear();
                for (var i = 0; i < queuedBodies.Count; i++)
                {
                    var rb = queuedBodies[i];
                    rb.Queued = false;
                    if (rb.Body is not null)
                    {
                        Rebuild(rb);
                    }
                }

                queuedBodies.Clear();
            }

            if (pendingJoints.Count > 0)
            {
                BuildPendingJoints();
            }
        }
        finally
        {
            flushing = false;
            if (started != 0L)
            {
                ShapeBuildTime += Stopwatch.GetElapsedTime(started);
            }
        }
    }

    private void QueueJoint(Joint j)
    {
        if (!j.Queued)
        {
            j.Queued = true;
            pendingJoints.Add(j);
        }
    }

    private void BuildPendingJoints()
    {
        for (var i = pendingJoints.Count - 1; i >= 0; i--)
        {
            var j = pendingJoints[i];
            if (!j.IsActiveAndEnabled || j.IsBuilt)
            {
                j.Queued = false;
                pendingJoints.RemoveAt(i);
                continue;
            }

            var body = j.Body;
            var connected = j.ConnectedBody;
            if (body?.Body is null || (connected is not null && (connected.Body is null || connected.IsDestroyed)) || ReferenceEquals(body, connected))
            {
                continue; // waits until both ends are in the world
            }

            j.Queued = false;
            pendingJoints.RemoveAt(i);
            try
            {
                j.Build(this, body, connected);
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException)
            {
                j.Teardown(this);
                Log.Error($"The {j.GetType().Name} on '{j.Name}' could not be built: {e.Message}", j);
                continue;
            }

            body.Joints.Add(j);
            connected?.Joints.Add(j);
            if (!j.EnableCollision && connected is not null)
            {
                IgnoreJointPair(j, body, connected);
            }
        }
    }

    private void ForgetJointLinks(Joint j)
    {
        foreach (var rb in bodies)
        {
            rb.Joints.Remove(j);
        }

        UnignoreJoint(j);
    }

    /// <summary>Puts a collider where it belongs now: on its nearest live body, or static.</summary>
    private void Resolve(Collider c)
    {
        if (!c.IsActiveAndEnabled || c.Physics != this)
        {
            Detach(c);
            return;
        }

        var target = FindBody(c.Node);
        if (target is not null)
        {
            RemoveStatic(c);
            if (!ReferenceEquals(c.Attached, target))
            {
                LeaveBody(c);
                c.Attached = target;
                target.Colliders.Add(c);
            }

            MarkDirty(target);
            return;
        }

        LeaveBody(c);
        if (c.StaticBody is not null && c is MeshCollider mc && !ChainChanged(c) && mc.ShapeStillFits())
        {
            return; // a new mesh with the same hull: the static shape stays, and what rests on it sleeps on
        }

        BuildStatic(c);
    }

    private static bool ChainChanged(Collider c)
    {
        foreach (ref readonly var link in c.Chain.AsSpan())
        {
            if (link.Reshaped || link.Moved)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Takes a collider off its body, which then rebuilds without it.</summary>
    private void LeaveBody(Collider c)
    {
        if (c.Attached is not { } rb)
        {
            return;
        }

        RemoveShape(c);
        rb.Colliders.Remove(c);
        compoundColliders.Remove(c);
        c.Attached = null;
        MarkDirty(rb);
    }

    private static RigidBody? FindBody(Node node)
    {
        for (var n = node; n is not null; n = n.Parent)
        {
            foreach (var comp in n.SceneObject.Components)
            {
                if (comp is RigidBody { Body: not null, IsDestroyed: false } rb && rb.IsActiveAndEnabled)
                {
                    return rb;
                }
            }
        }

        return null;
    }

    /// <summary>Rebuilds every shape of a body, its centre of mass and inertia, keeping its node where it is.</summary>
    private void Rebuild(RigidBody rb)
    {
        var body = rb.Body!;
        foreach (var c in rb.Colliders)
        {
            RemoveShape(c);
        }

        compoundColliders.RemoveAll(c => ReferenceEquals(c.Attached, rb));
        var node = rb.Node;
        var frame = Matrix4x4.CreateFromQuaternion(node.Rotation) * Matrix4x4.CreateTranslation(node.Position);
        Matrix4x4.Invert(frame, out var toFrame);

        // Centre of mass from the solid colliders, weighted by volume (uniform density).
        var totalVolume = 0f;
        var weighted = Vector3.Zero;
        var frames = new Matrix4x4[rb.Colliders.Count];
        for (var i = 0; i < rb.Colliders.Count; i++)
        {
            var c = rb.Colliders[i];
            frames[i] = c.Node.LocalToWorldMatrix * toFrame;
            if (c.MassProperties(frames[i], out var volume, out var centre) && !c.IsTrigger)
            {
                totalVolume += volume;
                weighted += centre * volume;
            }
        }

        var com = rb.HasCustomCenterOfMass ? rb.LocalCenterOfMass * node.LossyScale
            : totalVolume > 0f ? weighted / totalVolume : Vector3.Zero;

        shapeBuffer.Clear();
        var inertia = JSymmetricMatrix.Zero;
        var shapeMass = 0f;
        for (var i = 0; i < rb.Colliders.Count; i++)
        {
            var c = rb.Colliders[i];
            var shape = TryBuild(c, frames[i], com);
            c.Chain = NodeSnapshot.Take(c.Node, node);
            if (c.Chain.Length > 0)
            {
                compoundColliders.Add(c);
            }

            if (shape is null)
            {
                continue;
            }

            c.Shape = shape;
            shapeBuffer.Add(shape);
            if (!c.IsTrigger)
            {
                shape.CalculateMassInertia(out var si, out _, out var sm);
                inertia = JSymmetricMatrix.Add(in inertia, in si);
                shapeMass += sm;
            }
        }

        body.AddShapes(shapeBuffer, MassInertiaUpdateMode.Preserve);
        foreach (var s in shapeBuffer)
        {
            shapeOwners[s.ShapeId] = ((IColliderShape)s).Owner;
        }

        shapeBuffer.Clear();
        var mass = rb.Mass;
        if (shapeMass > 0f && inertia.Determinant() > 0f)
        {
            inertia = JSymmetricMatrix.Multiply(in inertia, mass / shapeMass);
        }
        else
        {
            // No solid shape: the inertia of a unit cube of the body's mass.
            var unit = JSymmetricMatrix.Identity;
            inertia = JSymmetricMatrix.Multiply(in unit, mass / 6f);
        }

        body.SetMassInertia(in inertia, mass);
        rb.ComFrame = com;
        PlaceBody(rb);
        rb.SetRestRadius(ShapeRadius(rb));
        RestIfShapeless(rb, solid: shapeMass > 0f);
    }

    // A body whose last solid collider went (a torn limb whose model was shot away) would fall
    // through every floor and every kill volume for ever: it comes to rest where it is instead,
    // and falls again once it has a shape. A body made without colliders is left as it is.
    private static void RestIfShapeless(RigidBody rb, bool solid)
    {
        if (solid)
        {
            rb.HadSolidShape = true;
        }

        var resting = !solid && rb.HadSolidShape;
        if (resting == rb.RestingWithoutShape)
        {
            return;
        }

        rb.RestingWithoutShape = resting;
        var body = rb.Body!;
        body.AffectedByGravity = rb.UseGravity && !resting;
        if (resting && !rb.IsKinematic)
        {
            body.Velocity = default;
            body.AngularVelocity = default;
        }

        body.SetActivationState(true);
        rb.Physics?.Touch(rb);
    }

    // Half the diagonal of the box around a body's solid shapes, as placed now.
    private static float ShapeRadius(RigidBody rb)
    {
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        foreach (var c in rb.Colliders)
        {
            if (c.Shape is { } s && !c.IsTrigger)
            {
                var box = s.WorldBoundingBox;
                min = Vector3.Min(min, box.Min);
                max = Vector3.Max(max, box.Max);
            }
        }

        return min.X <= max.X ? (max - min).Length() * 0.5f : 0f;
    }

    /// <summary>Puts the Jitter body at its node's pose.</summary>
    private void PlaceBody(RigidBody rb)
    {
        var node = rb.Node;
        var p = node.Position;
        var q = node.Rotation;
        rb.Body!.Orientation = q;
        rb.Body.Position = p + Vector3.Transform(rb.ComFrame, q);
        rb.SyncedPosition = p;
        rb.SyncedRotation = q;
        rb.SyncedScale = node.LossyScale;
        rb.PreStepPosition = rb.Body.Position;
        rb.PreStepRotation = q;
        RefreshProxies(rb);
    }

    private void BuildStatic(Collider c)
    {
        RemoveStatic(c);
        var node = c.Node;
        var rotation = node.Rotation;
        var frame = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(node.Position);
        Matrix4x4.Invert(frame, out var inverse);
        var toFrame = node.LocalToWorldMatrix * inverse;
        c.Chain = NodeSnapshot.Take(node, null);
        if (!staticColliders.Contains(c))
        {
            staticColliders.Add(c);
        }

        var shape = TryBuild(c, toFrame, Vector3.Zero);
        if (shape is null)
        {
            return;
        }

        var body = Jitter.CreateRigidBody();
        body.Tag = c;
        body.MotionType = MotionType.Static;
        body.Friction = 0.6f;
        body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        body.Orientation = rotation;
        body.Position = node.Position;
        shape.UpdateWorldBoundingBox();
        Jitter.DynamicTree.Update(shape);
        c.StaticBody = body;
        c.Shape = shape;
        shapeOwners[shape.ShapeId] = c;
    }

    private RigidBodyShape? TryBuild(Collider c, in Matrix4x4 toFrame, Vector3 shift)
    {
        try
        {
            return c.BuildShape(toFrame, shift);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException)
        {
            Log.Warning($"The {c.GetType().Name} on '{c.Name}' has no usable shape ({e.Message}); it is left out of physics.", c);
            return null;
        }
    }

    private void RemoveStatic(Collider c)
    {
        if (c.StaticBody is { } body)
        {
            DisturbRestingPairs();
            if (c.Shape is { } s)
            {
                shapeOwners.Remove(s.ShapeId);
                WakeFixedAround(s);
            }

            if (!disposed)
            {
                Jitter.Remove(body);
            }

            c.StaticBody = null;
            c.Shape = null;
        }

        staticColliders.Remove(c);
    }

    private void RemoveShape(Collider c)
    {
        if (c.Shape is not { } s || c.StaticBody is not null)
        {
            return;
        }

        shapeOwners.Remove(s.ShapeId);
        DisturbRestingPairs();
        WakeFixedAround(s);
        if (!disposed && s.RigidBody is { } owner && ReferenceEquals(owner, c.Attached?.Body))
        {
            owner.RemoveShape(s, MassInertiaUpdateMode.Preserve);
        }

        c.Shape = null;
    }

    private void WakeAll()
    {
        foreach (var rb in bodies)
        {
            rb.Body?.SetActivationState(true);
            Touch(rb);
        }
    }
}
