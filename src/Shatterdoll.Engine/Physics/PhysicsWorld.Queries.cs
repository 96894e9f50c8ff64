/*
 * Answers ray and sphere queries against Jitter's tree of shapes. Each query checks its input,
 * brings moved nodes up to date with SyncTransforms, stores its layer mask and trigger choice in
 * fields, and then tests the shapes the tree offers, with Accepts reading those fields. The
 * buffers and filter fields are shared by the queries, so two must not run at once on the same
 * world. InitialiseQueries has to run before the first Raycast, which hands its two delegates to
 * Jitter.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Shatterdoll.Engine;

public sealed partial class PhysicsWorld
{
    private readonly List<IDynamicTreeProxy> candidates = [];
    /// <summary>
    /// Holds the hits of the latest CollectRayHits until the next one; callers copy them out.
    /// </summary>
    private readonly List<RaycastHit> hitBuffer = [];
    /// <summary>
    /// Lets CheckSphere reuse the array form of CollectOverlaps without allocating.
    /// </summary>
    private readonly Collider[] oneCollider = new Collider[1];
    private DynamicTree.RayCastFilterPre rayPre = null!;
    private DynamicTree.RayCastFilterPost rayPost = null!;
    /// <summary>
    /// Filter of the running query, kept in fields because Jitter's ray callback receives a proxy
    /// and nothing else.
    /// </summary>
    private int queryMask;
    private bool queryTriggers;

    /// <summary>Whether queries report trigger colliders when they do not say. Default false.</summary>
    public bool QueriesHitTriggers { get; set; }

    /// <summary>
    /// The nearest collider along a ray from origin in direction (any length), within maxDistance,
    /// on the layers of layerMask. Colliders that contain the origin are not hit.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Physics.AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        // Normalises direction in place, which makes lambda a distance in world units from here
        // on.
        if (!PrepareRay(origin, ref direction, maxDistance, layerMask, triggers))
        {
            return false;
        }

        bool found;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        if (float.IsPositiveInfinity(maxDistance))
        {
            found = Jitter.DynamicTree.RayCast(origin, direction, rayPre, rayPost, out proxy, out normal, out lambda);
        }
        else
        {
            found = Jitter.DynamicTree.RayCast(origin, direction, maxDistance, rayPre, rayPost, out proxy, out normal, out lambda);
        }

        if (!found || proxy is not IColliderShape shape || lambda > maxDistance)
        {
            return false;
        }

        // From (0, 5, 0) along (0, -2, 0), the direction becomes (0, -1, 0); ground at height 0
        // gives lambda 5 and the point (0, 0, 0).
        hit = new RaycastHit(shape.Owner, origin + (direction * lambda), normal, lambda);
        return true;
    }

    /// <summary>Every collider along the ray within maxDistance, nearest first (a new array; see <see cref="RaycastNonAlloc"/>).</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = Physics.AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        CollectRayHits(origin, direction, maxDistance, layerMask, triggers);
        return [.. hitBuffer];
    }

    /// <summary>Like <see cref="RaycastAll"/> into a caller's array; returns how many hits were written (nearest first).</summary>
    public int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = Physics.AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        CollectRayHits(origin, direction, maxDistance, layerMask, triggers);
        // The hits are sorted before this cut, so a short array gets the nearest: 5 hits into 3
        // slots returns 3. Slots past the returned count are left as they were.
        var n = Math.Min(results.Length, hitBuffer.Count);
        hitBuffer.CopyTo(0, results, 0, n);
        return n;
    }

    /// <summary>Every collider on the layers of layerMask that overlaps the sphere (a new array).</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = Physics.AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var list = new List<Collider>();
        CollectOverlaps(center, radius, layerMask, triggers, list);
        return [.. list];
    }

    /// <summary>Like <see cref="OverlapSphere"/> into a caller's array; returns how many were written.</summary>
    public int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask = Physics.AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        // Counts what was written and not what was found, so a result equal to the array's length
        // may mean that more colliders overlapped.
        var n = 0;
        CollectOverlaps(center, radius, layerMask, triggers, null, results, ref n);
        return n;
    }

    /// <summary>True when any collider on the layers overlaps the sphere.</summary>
    public bool CheckSphere(Vector3 center, float radius, int layerMask = Physics.AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var n = 0;
        CollectOverlaps(center, radius, layerMask, triggers, null, oneCollider, ref n);
        // Drops the reference so the buffer doesn't keep the collider alive.
        oneCollider[0] = null!;
        return n > 0;
    }

    private void InitialiseQueries()
    {
        rayPre = proxy => proxy is IColliderShape s && Accepts(s.Owner);
        // A ray that starts inside a shape yields distance 0 with a zero normal and is dropped;
        // distance 0 with a real normal is kept. CollectRayHits applies the same test by hand.
        rayPost = result => result.Lambda > 0f || result.Normal.LengthSquared() > 0f;
    }

    /// <summary>
    /// On layer 31 the shifted bit makes the int negative, which is why the test is for non-zero
    /// and not for greater than zero.
    /// </summary>
    private bool Accepts(Collider c) =>
        (queryMask & (1 << c.SceneObject.Layer)) != 0 && (queryTriggers || !c.IsTrigger) && c.IsActiveAndEnabled;

    private bool PrepareRay(Vector3 origin, ref Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        // Unusable input makes the query miss instead of throwing. A maxDistance of 0 is allowed,
        // as is positive infinity.
        if (disposed || !IsFinite(origin) || !IsFinite(direction) || float.IsNaN(maxDistance) || maxDistance < 0f)
        {
            return false;
        }

        var length = direction.Length();
        // Too short to give a direction; dividing by a zero length would fill it with NaN.
        if (length < 1e-12f)
        {
            return false;
        }

        direction /= length;
        SyncTransforms();
        queryMask = layerMask;
        // An explicit choice wins; QueriesHitTriggers is consulted just for UseGlobal.
        queryTriggers = triggers == QueryTriggerInteraction.Collide || (triggers == QueryTriggerInteraction.UseGlobal && QueriesHitTriggers);
        return true;
    }

    private void CollectRayHits(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        // Emptied before the input check, so a refused ray reports no hits instead of those of the
        // last query.
        hitBuffer.Clear();
        if (!PrepareRay(origin, ref direction, maxDistance, layerMask, triggers))
        {
            return;
        }

        candidates.Clear();
        JVector o = origin;
        JVector d = direction;
        // This lookup knows nothing of maxDistance and may return shapes the ray misses; the exact
        // test below settles both.
        Jitter.DynamicTree.Query(candidates, in o, in d);
        foreach (var proxy in candidates)
        {
            if (proxy is not RigidBodyShape shape || proxy is not IColliderShape owned || !Accepts(owned.Owner))
            {
                continue;
            }

            if (shape.RayCast(in o, in d, out var normal, out var lambda) && lambda <= maxDistance && (lambda > 0f || normal.LengthSquared() > 0f))
            {
                hitBuffer.Add(new RaycastHit(owned.Owner, origin + (direction * lambda), normal, lambda));
            }
        }

        candidates.Clear();
        // The sort is not stable, so hits at equal distances come in no promised order.
        hitBuffer.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
    }

    private void CollectOverlaps(Vector3 center, float radius, int layerMask, QueryTriggerInteraction triggers, List<Collider> into)
    {
        // A placeholder for the shared method, which leaves n alone when it fills a list.
        var n = 0;
        CollectOverlaps(center, radius, layerMask, triggers, into, null, ref n);
    }

    private void CollectOverlaps(Vector3 center, float radius, int layerMask, QueryTriggerInteraction triggers, List<Collider>? into, Collider[]? array, ref int n)
    {
        // A bad radius throws even on a disposed world, while a centre that is not finite just
        // finds nothing. A radius of 0 is valid.
        if (!float.IsFinite(radius) || radius < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(radius), radius, "A sphere radius is a finite number of at least zero.");
        }

        if (disposed || !IsFinite(center))
        {
            return;
        }

        SyncTransforms();
        queryMask = layerMask;
        queryTriggers = triggers == QueryTriggerInteraction.Collide || (triggers == QueryTriggerInteraction.UseGlobal && QueriesHitTriggers);
        candidates.Clear();
        // A coarse first pass: centre (1, 2, 3) with radius 2 gives the box from (-1, 0, 1) to (3,
        // 4, 5). Its corners lie outside the sphere, so each candidate still needs the exact test.
        var box = new JBoundingBox(center - new Vector3(radius), center + new Vector3(radius));
        Jitter.DynamicTree.Query(candidates, in box);
        var sphere = new SupportPrimitives.Sphere(radius);
        foreach (var proxy in candidates)
        {
            // A shape without a body is skipped because the overlap test needs the body's position
            // and orientation.
            if (proxy is not RigidBodyShape shape || proxy is not IColliderShape owned || !Accepts(owned.Owner) || shape.RigidBody is not { } body)
            {
                continue;
            }

            var orientation = body.Orientation;
            // The sphere is tested as if centred at the origin, so the body is shifted by the same
            // amount: a body at (5, 0, 0) and a centre at (3, 0, 0) give (2, 0, 0).
            var position = body.Position - (JVector)center;
            if (!NarrowPhase.Overlap(in sphere, in shape, in orientation, in position))
            {
                continue;
            }

            if (into is not null)
            {
                into.Add(owned.Owner);
            }
            else if (array is not null && n < array.Length)
            {
                array[n++] = owned.Owner;
            }
        }

        // Releases the proxies so the buffer doesn't hold on to shapes between queries.
        candidates.Clear();
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
