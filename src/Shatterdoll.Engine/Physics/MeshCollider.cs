using System.Numerics;
using Jitter2.Collision.Shapes;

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
    private ConvexHull hull = ConvexHull.Empty;
    private ConvexHull? shapeHull;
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
            return hull.PointCount;
        }
    }

    /// <summary>The mesh changed since the hull was built.</summary>
    internal bool MeshOutdated => sharedMesh is not null && (!ReferenceEquals(builtMesh, sharedMesh) || sharedMesh.Version != builtVersion);

    // The hull's mass properties carried into the frame: nothing is integrated here.
    internal override bool MassProperties(in Matrix4x4 toFrame, out float volume, out Vector3 centre)
    {
        volume = 0f;
        centre = Vector3.Zero;
        if (!Usable())
        {
            return false;
        }

        hull.Place(toFrame, out volume, out centre, out _);
        return volume > 0f;
    }

    internal override RigidBodyShape? BuildShape(in Matrix4x4 toFrame, Vector3 shift)
    {
        if (!Usable())
        {
            return null;
        }

        shapeHull = hull;
        return new ColliderHullShape(this, hull, toFrame, -shift);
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
        return ReferenceEquals(hull, shapeHull) || hull.Points.AsSpan().SequenceEqual(shapeHull.Points);
    }

    // The hull of the mesh as it is now, or a warning (once per mesh version) that it has none.
    private bool Usable()
    {
        RefreshHull();
        if (hull.PointCount < 4)
        {
            WarnOnce("has fewer than four distinct vertices");
            return false;
        }

        if (!hull.IsSolid)
        {
            WarnOnce("is flat or degenerate");
            return false;
        }

        return true;
    }

    private void RefreshHull()
    {
        if (!MeshOutdated && (sharedMesh is not null || hull.PointCount == 0))
        {
            return;
        }

        builtMesh = sharedMesh;
        builtVersion = sharedMesh?.Version ?? -1;
        // Kept on the mesh per version: worked out by its builder, or once for all its colliders.
        hull = sharedMesh?.ConvexHull ?? ConvexHull.Empty;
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
