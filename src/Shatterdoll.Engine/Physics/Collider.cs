using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Shatterdoll.Engine;

/// <summary>
/// The shape of an object for physics. A collider belongs to the nearest <see cref="RigidBody"/>
/// on its own object or above it (several colliders make one compound body); without one it is
/// static. Scaled nodes scale the shape. A trigger collider reports overlaps through
/// <see cref="Component.OnTriggerEnter"/> instead of pushing back.
/// </summary>
public abstract class Collider : Component
{
    private static int nextId;
    private bool isTrigger;

    protected Collider() => Id = Interlocked.Increment(ref nextId);

    /// <summary>A trigger reports overlaps and pushes nothing. Default false.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger != value)
            {
                isTrigger = value;
                ShapeChanged();
            }
        }
    }

    /// <summary>The body this collider moves with, or null while it is static (or not live).</summary>
    [NotCopied]
    public RigidBody? AttachedRigidBody => Attached;

    /// <summary>World-space box around the collider's shape; empty (zero size at the node) without a shape.</summary>
    [NotCopied]
    public Bounds Bounds
    {
        get
        {
            Physics?.Flush();
            if (Shape is null)
            {
                return new Bounds(Node.Position, Vector3.Zero);
            }

            var box = Shape.WorldBoundingBox;
            return Bounds.FromMinMax(box.Min, box.Max);
        }
    }

    /// <summary>
    /// The point of the collider's shape nearest to <paramref name="position"/> (world space), or
    /// <paramref name="position"/> itself when it lies inside the shape or the collider has no shape yet.
    /// </summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        Physics?.SyncTransforms();
        if (Shape is not { RigidBody: { } body } shape)
        {
            return position;
        }

        // The shape's support works in its body's frame: place the body relative to the point.
        var point = SupportPrimitives.CreatePoint();
        var orientation = body.Orientation;
        var offset = body.Position - (JVector)position;
        if (!NarrowPhase.Distance(in point, in shape, in orientation, in offset, out _, out var nearest, out _, out var distance) || distance <= 0f)
        {
            return position;
        }

        return position + (Vector3)nearest;
    }

    internal int Id { get; }

    internal PhysicsWorld? Physics { get; private set; }

    internal RigidBody? Attached { get; set; }

    /// <summary>The collider's own Jitter body while it is static.</summary>
    internal JRigidBody? StaticBody { get; set; }

    /// <summary>The shape standing for this collider in the Jitter world, if any.</summary>
    internal RigidBodyShape? Shape { get; set; }

    internal bool Queued { get; set; }

    /// <summary>Placement of the nodes between this collider and its body (or of its own node when static), to notice moves.</summary>
    internal NodeSnapshot[] Chain { get; set; } = [];

    protected internal override void OnEnable()
    {
        Physics = World.RequireSystem<PhysicsWorld>();
        Physics.Enqueue(this);
    }

    protected internal override void OnDisable() => Physics?.Detach(this);

    /// <summary>Asks for the shape to be rebuilt before the next step or query.</summary>
    protected void ShapeChanged()
    {
        if (Physics is not null && IsActiveAndEnabled)
        {
            Physics.Enqueue(this);
        }
    }

    /// <summary>Volume and centre of the shape placed by toFrame (collider-local point times toFrame gives the frame's point).</summary>
    internal abstract bool MassProperties(in Matrix4x4 toFrame, out float volume, out Vector3 centre);

    /// <summary>The shape placed by toFrame and moved by -shift, or null when there is nothing solid to build.</summary>
    internal abstract RigidBodyShape? BuildShape(in Matrix4x4 toFrame, Vector3 shift);

    /// <summary>Column-vector form of the linear part of a row-vector matrix.</summary>
    internal static JMatrix LinearPart(in Matrix4x4 m) =>
        new(m.M11, m.M21, m.M31, m.M12, m.M22, m.M32, m.M13, m.M23, m.M33);

    /// <summary>True when the linear part only scales along the axes (no turn or shear).</summary>
    internal static bool IsAxisAligned(in Matrix4x4 m)
    {
        var scale = MathF.Max(MathF.Abs(m.M11), MathF.Max(MathF.Abs(m.M22), MathF.Abs(m.M33)));
        var eps = 1e-6f * MathF.Max(scale, 1f);
        return MathF.Abs(m.M12) <= eps && MathF.Abs(m.M13) <= eps && MathF.Abs(m.M21) <= eps &&
               MathF.Abs(m.M23) <= eps && MathF.Abs(m.M31) <= eps && MathF.Abs(m.M32) <= eps;
    }

    /// <summary>The largest stretch of the linear part (for spheres, which stay round).</summary>
    internal static float MaxScale(in Matrix4x4 m)
    {
        var x = new Vector3(m.M11, m.M12, m.M13).Length();
        var y = new Vector3(m.M21, m.M22, m.M23).Length();
        var z = new Vector3(m.M31, m.M32, m.M33).Length();
        return MathF.Max(x, MathF.Max(y, z));
    }

    internal static float Determinant3(in Matrix4x4 m) =>
        (m.M11 * ((m.M22 * m.M33) - (m.M23 * m.M32))) - (m.M12 * ((m.M21 * m.M33) - (m.M23 * m.M31))) + (m.M13 * ((m.M21 * m.M32) - (m.M22 * m.M31)));
}
