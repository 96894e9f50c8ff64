using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Shatterdoll.Engine;

/// <summary>
/// A mesh collider's convex hull placed in its body: the hull's points moved into the body's
/// frame, shifted by the body's centre of mass, with the mass properties carried over from the
/// hull (<see cref="ConvexHull.Place"/>) instead of integrated again. Building one costs a pass
/// over the hull's few points, so a body can take it back at every spawn, rescale or swap.
/// </summary>
internal sealed class ColliderHullShape : RigidBodyShape, IColliderShape
{
    private readonly VertexSupportMap supportMap;
    private readonly JVector shift;
    private readonly JVector centre;
    private readonly JVector boxMin;
    private readonly JVector boxMax;
    private readonly JSymmetricMatrix inertia;
    private readonly float volume;

    /// <summary>
    /// The hull placed by <paramref name="toFrame"/> and moved by <paramref name="shiftBy"/>;
    /// the hull must be solid (<see cref="ConvexHull.IsSolid"/>).
    /// </summary>
    public ColliderHullShape(Collider owner, ConvexHull hull, in Matrix4x4 toFrame, Vector3 shiftBy)
    {
        Owner = owner;
        var source = hull.Points;
        var points = new JVector[source.Length];
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        for (var i = 0; i < source.Length; i++)
        {
            var p = Vector3.Transform(source[i], toFrame);
            points[i] = p;
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        supportMap = new VertexSupportMap(points);
        shift = shiftBy;
        boxMin = min + shiftBy;
        boxMax = max + shiftBy;

        // Mass properties about the shifted origin (the body's centre of mass): the hull's own
        // moment moved there by the parallel axes, as inertia I = tr(S)·1 − S.
        hull.Place(toFrame, out volume, out var centroid, out var spread);
        var offset = centroid + shiftBy;
        centre = offset;
        var s = spread + (ConvexHull.Outer(offset) * volume);
        var trace = s.M11 + s.M22 + s.M33;
        inertia = new JSymmetricMatrix(trace - s.M11, -s.M12, -s.M13, trace - s.M22, -s.M23, trace - s.M33);
    }

    public Collider Owner { get; }

    public override void SupportMap(in JVector direction, out JVector result)
    {
        supportMap.SupportMap(direction, out result);
        result += shift;
    }

    public override void GetCenter(out JVector point) => point = centre;

    public override void CalculateMassInertia(out JSymmetricMatrix inertia, out JVector com, out float mass)
    {
        inertia = this.inertia;
        com = centre;
        mass = volume;
    }

    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        // The local box turned: its half size through the absolute rotation, its centre rotated.
        var half = 0.5f * (boxMax - boxMin);
        var middle = 0.5f * (boxMax + boxMin);
        var rotation = JMatrix.CreateFromQuaternion(orientation);
        JMatrix.Absolute(in rotation, out var absolute);
        var extent = JVector.Transform(half, absolute);
        var at = position + JVector.Transform(middle, orientation);
        box = new JBoundingBox(at - extent, at + extent);
    }
}
