using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Shatterdoll.Engine;

/// <summary>
/// The convex hull of a mesh as a mesh collider takes it: the few points left of the vertices
/// (<see cref="HullPoints"/>) and the mass properties of the solid they bound at unit density
/// (volume, centroid, second moments). Worked out once per mesh version, on whichever thread
/// built the mesh (<see cref="Mesh.ConvexHull"/>); every collider placing it later, however
/// moved, turned or scaled, only transforms these. Immutable, so a worker may make it.
/// </summary>
public sealed class ConvexHull
{
    /// <summary>Sphere subdivisions of the mass integration: what the physics engine's point clouds use.</summary>
    internal const int MassSubdivisions = 4;

    // Below this share of the box's volume a hull counts as flat.
    private const float FlatShare = 1e-6f;

    private ConvexHull(JVector[] points, float volume, Vector3 centroid, Matrix4x4 spread)
    {
        Points = points;
        Volume = volume;
        Centroid = centroid;
        Spread = spread;
    }

    /// <summary>The hull of nothing: no points, no volume.</summary>
    public static ConvexHull Empty { get; } = new([], 0f, Vector3.Zero, default);

    /// <summary>Points whose convex hull is the mesh's (mesh-local).</summary>
    internal JVector[] Points { get; }

    /// <summary>Number of points kept of the mesh's vertices.</summary>
    public int PointCount => Points.Length;

    /// <summary>Volume of the solid hull; 0 when it has fewer than four points or is flat.</summary>
    public float Volume { get; }

    /// <summary>Centre of the solid hull (mesh-local).</summary>
    public Vector3 Centroid { get; }

    /// <summary>True when the hull has at least four points and encloses a volume.</summary>
    public bool IsSolid => Volume > 0f;

    /// <summary>The solid's second moment about its centroid, ∫(x−c)(x−c)ᵀ dV, in the upper-left 3x3 (the rest zero).</summary>
    internal Matrix4x4 Spread { get; }

    /// <summary>The hull of <paramref name="vertices"/> and its mass properties; non-finite vertices are left out.</summary>
    public static ConvexHull Of(ReadOnlySpan<Vector3> vertices)
    {
        var points = HullPoints.Reduce(vertices);
        if (points.Length < 4)
        {
            return points.Length == 0 ? Empty : new ConvexHull(points, 0f, Vector3.Zero, default);
        }

        var map = new VertexSupportMap(points);
        ShapeHelper.CalculateMassInertia(in map, out var inertia, out var com, out var mass, MassSubdivisions);
        var min = (Vector3)points[0];
        var max = min;
        foreach (var p in points)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        var box = max - min;
        var centre = (Vector3)com;
        if (!(mass > FlatShare * box.X * box.Y * box.Z) || !float.IsFinite(mass) || !float.IsFinite(centre.X + centre.Y + centre.Z))
        {
            return new ConvexHull(points, 0f, Vector3.Zero, default);
        }

        // The integration gives the inertia about the origin, I = tr(S)·1 − S with S the second
        // moment about the origin; the moment about the centroid follows by the parallel axes.
        var half = 0.5f * inertia.Trace();
        var aboutOrigin = new Matrix4x4(
            half - inertia.M11, -inertia.M12, -inertia.M13, 0f,
            -inertia.M12, half - inertia.M22, -inertia.M23, 0f,
            -inertia.M13, -inertia.M23, half - inertia.M33, 0f,
            0f, 0f, 0f, 0f);
        return new ConvexHull(points, mass, centre, aboutOrigin - (Outer(centre) * mass));
    }

    /// <summary>
    /// Volume, centroid and second moment about the centroid of the hull placed by
    /// <paramref name="toFrame"/> (a hull point times toFrame is the frame's point), exactly as
    /// if they were worked out there: the volume scales by the determinant, moments by the map.
    /// </summary>
    internal void Place(in Matrix4x4 toFrame, out float volume, out Vector3 centroid, out Matrix4x4 spread)
    {
        var scale = MathF.Abs(Collider.Determinant3(toFrame));
        volume = Volume * scale;
        centroid = Vector3.Transform(Centroid, toFrame);
        var linear = toFrame;
        linear.M41 = linear.M42 = linear.M43 = 0f;
        linear.M14 = linear.M24 = linear.M34 = linear.M44 = 0f;
        // Row vectors: x' = x·L, so the moments map as Lᵀ·S·L.
        spread = Matrix4x4.Transpose(linear) * Spread * linear * scale;
    }

    /// <summary>The outer product v·vᵀ in the upper-left 3x3.</summary>
    internal static Matrix4x4 Outer(Vector3 v) => new(
        v.X * v.X, v.X * v.Y, v.X * v.Z, 0f,
        v.Y * v.X, v.Y * v.Y, v.Y * v.Z, 0f,
        v.Z * v.X, v.Z * v.Y, v.Z * v.Z, 0f,
        0f, 0f, 0f, 0f);
}
