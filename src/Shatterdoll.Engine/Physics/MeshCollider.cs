using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Shatterdoll.Engine;

/// <summary>
/// A collider shaped as the convex hull of a mesh's vertices. Swapping <see cref="SharedMesh"/>
/// (or changing the mesh in place) rebuilds the hull before the next step; null leaves the
/// collider without a shape. Hollow and concave meshes collide as their hull.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Mesh? sharedMesh;
    private int builtVersion = -1;
    private Mesh? builtMesh;
    private JVector[] hull = [];
    private JVector[]? shapeHull;
    private Matrix4x4 cachedFrame;
    private ColliderPointCloudShape? cachedShape;
    private int warnedVersion = -1;

    /// <summary>The mesh whose hull this collider takes. Default none (no shape).</summary>
    public Mesh? SharedMesh
    {
        get => sharedMesh;
        set
        {
            sharedMesh = value;
            builtMesh = null;
            ShapeChanged();
        }
    }

    /// <summary>Kept for content: the collider is always the convex hull. Default true.</summary>
    public bool Convex { get; set; } = true;

    /// <summary>Kept for content; the hull is always built the same way. Default <see cref="MeshColliderCookingOptions.None"/>.</summary>
    public MeshColliderCookingOptions CookingOptions { get; set; }

    /// <summary>Points left of the mesh after cutting it down to its hull (collider-local).</summary>
    internal int HullPointCount
    {
        get
        {
            RefreshHull();
            return hull.Length;
        }
    }

    /// <summary>The mesh changed since the hull was built.</summary>
    internal bool MeshOutdated => sharedMesh is not null && (!ReferenceEquals(builtMesh, sharedMesh) || sharedMesh.Version != builtVersion);

    internal override bool MassProperties(in Matrix4x4 toFrame, out float volume, out Vector3 centre)
    {
        volume = 0f;
        centre = Vector3.Zero;
        var shape = Build(toFrame);
        if (shape is null)
        {
            return false;
        }

        shape.CalculateMassInertia(out _, out var com, out var mass);
        cachedFrame = toFrame;
        cachedShape = shape;
        volume = mass;
        centre = com;
        return mass > 0f;
    }

    internal override RigidBodyShape? BuildShape(in Matrix4x4 toFrame, Vector3 shift)
    {
        var shape = cachedShape is not null && cachedFrame == toFrame ? cachedShape : Build(toFrame);
        cachedShape = null;
        if (shape is null)
        {
            return null;
        }

        if (shift != Vector3.Zero)
        {
            shape.Shift = -(JVector)shift;
        }

        return shape;
    }

    private ColliderPointCloudShape? Build(in Matrix4x4 toFrame)
    {
        RefreshHull();
        if (hull.Length < 4)
        {
            WarnOnce("has fewer than four distinct vertices");
            return null;
        }

        shapeHull = hull;
        var points = new JVector[hull.Length];
        for (var i = 0; i < hull.Length; i++)
        {
            points[i] = Vector3.Transform(hull[i], toFrame);
        }

        try
        {
            return new ColliderPointCloudShape(this, points);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            WarnOnce("is flat or degenerate");
            return null;
        }
    }

    /// <summary>
    /// True when the mesh changed but its hull points did not, so the shape built last still fits
    /// (a model that lost voxels inside its outline). Keeping it spares the bodies resting on it
    /// a wake-up: replacing a shape wakes everything that touches it.
    /// </summary>
    internal bool ShapeStillFits()
    {
        if (Shape is null || shapeHull is null)
        {
            return false;
        }

        RefreshHull();
        return ReferenceEquals(hull, shapeHull) || hull.AsSpan().SequenceEqual(shapeHull);
    }

    private void RefreshHull()
    {
        if (!MeshOutdated && (sharedMesh is not null || hull.Length == 0))
        {
            return;
        }

        builtMesh = sharedMesh;
        builtVersion = sharedMesh?.Version ?? -1;
        hull = sharedMesh is null ? [] : HullPoints.Reduce(sharedMesh.Vertices);
        cachedShape = null;
    }

    private void WarnOnce(string why)
    {
        var version = sharedMesh?.Version ?? -1;
        if (sharedMesh is not null && warnedVersion != version)
        {
            warnedVersion = version;
            Log.Warning($"The mesh '{sharedMesh.Name}' of the mesh collider on '{Name}' {why}; the collider has no shape until the mesh is replaced.", this);
        }
    }
}
