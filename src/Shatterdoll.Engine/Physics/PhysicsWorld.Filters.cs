/*
 * Decides which colliders may meet, from layer rules, joints between bodies and explicitly ignored
 * pairs. Public methods and the joint bookkeeping write these tables, and MayCollide reads them
 * for the broad phase and for resting trigger pairs. A pair that passes the broad phase reaches
 * the narrow filter, which lets ordinary contacts through but turns those with a trigger into
 * overlap records for the event code. The filters may run on Jitter's worker threads, so the
 * tables must not change while a step is running.
 */
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Shatterdoll.Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>Row a has bit b set when layers a and b do not collide.</summary>
    private readonly uint[] ignoredLayers = new uint[32];
    /// <summary>
    /// Number of joints that link each pair of bodies. Its keys are made of body ids and those of
    /// ignoredColliderPairs of collider ids, so the two can't be merged.
    /// </summary>
    private readonly Dictionary<ulong, int> ignoredBodyPairs = [];
    private readonly HashSet<ulong> ignoredColliderPairs = [];
    /// <summary>
    /// Keeps the key each joint was counted under, so UnignoreJoint can undo it without asking the
    /// joint for its bodies.
    /// </summary>
    private readonly Dictionary<Joint, ulong> jointPairs = [];

    /// <summary>Stops (or restores) collisions between two layers; layer a with itself is allowed.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        // Both layers are checked before anything is written. A shift uses just the low five bits
        // of its count, so layer 33 would silently set bit 1.
        Physics.CheckLayer(layerA, nameof(layerA));
        Physics.CheckLayer(layerB, nameof(layerB));
        if (ignore)
        {
            // Both rows are written because readers look at one row. Ignoring layers 3 and 5 sets
            // bit 5 (32) in row 3 and bit 3 (8) in row 5.
            ignoredLayers[layerA] |= 1u << layerB;
            ignoredLayers[layerB] |= 1u << layerA;
        }
        else
        {
            ignoredLayers[layerA] &= ~(1u << layerB);
            ignoredLayers[layerB] &= ~(1u << layerA);
        }

        WakeAll();
    }

    /// <summary>True when collisions between the two layers are switched off.</summary>
    public bool GetIgnoreLayerCollision(int layerA, int layerB)
    {
        Physics.CheckLayer(layerA, nameof(layerA));
        Physics.CheckLayer(layerB, nameof(layerB));
        return (ignoredLayers[layerA] & (1u << layerB)) != 0;
    }

    /// <summary>The layers that collide with the given layer, as a mask.</summary>
    public int GetLayerCollisionMask(int layer)
    {
        Physics.CheckLayer(layer, nameof(layer));
        // The complement of the ignored bits: an empty row gives -1, which is every layer, and a
        // row with just bit 5 set gives -33.
        return (int)~ignoredLayers[layer];
    }

    /// <summary>Stops (or restores) collisions between two particular colliders.</summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        var key = PairKey(a.Id, b.Id);
        if (ignore)
        {
            ignoredColliderPairs.Add(key);
        }
        else
        {
            ignoredColliderPairs.Remove(key);
        }
    }

    public bool GetIgnoreCollision(Collider a, Collider b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        return ignoredColliderPairs.Contains(PairKey(a.Id, b.Id));
    }

    /// <summary>
    /// Puts the smaller id in the high half, so the order of arguments doesn't matter: (7, 3) and
    /// (3, 7) both give 3 * 2^32 + 7. Casting through uint keeps a negative id from spilling its
    /// sign into the other half.
    /// </summary>
    internal static ulong PairKey(int a, int b) =>
        a < b ? ((ulong)(uint)a << 32) | (uint)b : ((ulong)(uint)b << 32) | (uint)a;

    /// <summary>
    /// Call once per joint until UnignoreJoint: a second call would raise the count again while the
    /// joint remembers a single key.
    /// </summary>
    private void IgnoreJointPair(Joint joint, RigidBody a, RigidBody b)
    {
        var key = PairKey(a.Id, b.Id);
        jointPairs[joint] = key;
        ignoredBodyPairs[key] = ignoredBodyPairs.GetValueOrDefault(key) + 1;
    }

    private void UnignoreJoint(Joint joint)
    {
        // A joint that was not registered, or was already removed, changes nothing.
        if (!jointPairs.Remove(joint, out var key))
        {
            return;
        }

        var n = ignoredBodyPairs.GetValueOrDefault(key) - 1;
        if (n > 0)
        {
            ignoredBodyPairs[key] = n;
        }
        else
        {
            // The entry must go at zero, since MayCollide tests for the key and not for its count.
            // Of two joints between the same bodies, removing one leaves 1 and the pair stays
            // ignored.
            ignoredBodyPairs.Remove(key);
        }
    }

    /// <summary>Whether two colliders may touch at all: layers, same body, joints, explicit ignores, two non-moving parties.</summary>
    private bool MayCollide(Collider a, Collider b)
    {
        if ((ignoredLayers[a.SceneObject.Layer] & (1u << b.SceneObject.Layer)) != 0)
        {
            return false;
        }

        var ra = a.Attached;
        var rb = b.Attached;
        // Two colliders without a body are both null here; they are not treated as one body and go
        // on to the next test.
        if (ra is not null && ReferenceEquals(ra, rb))
        {
            return false;
        }

        // A collider without a body counts as non-moving, like a kinematic one. Triggers are
        // exempt, so a kinematic trigger can still notice a static collider.
        if (!a.IsTrigger && !b.IsTrigger && !(ra?.IsDynamic ?? false) && !(rb?.IsDynamic ?? false))
        {
            return false;
        }

        if (ra is not null && rb is not null && ignoredBodyPairs.Count > 0 && ignoredBodyPairs.ContainsKey(PairKey(ra.Id, rb.Id)))
        {
            return false;
        }

        return ignoredColliderPairs.Count == 0 || !ignoredColliderPairs.Contains(PairKey(a.Id, b.Id));
    }

    private sealed class BroadFilter(PhysicsWorld owner) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            // Proxies that don't belong to a collider are not ours to judge and are let through.
            if (proxyA is not IColliderShape a || proxyB is not IColliderShape b)
            {
                return true;
            }

            // Read-only, so safe on Jitter's worker threads too.
            return owner.MayCollide(a.Owner, b.Owner);
        }
    }

    /// <summary>Turns contacts that involve a trigger into overlap records; they never push.</summary>
    private sealed class NarrowFilter(PhysicsWorld owner) : INarrowPhaseFilter
    {
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            if (shapeA is not IColliderShape a || shapeB is not IColliderShape b || (!a.Owner.IsTrigger && !b.Owner.IsTrigger))
            {
                return true;
            }

            // Touching exactly, at 0, counts as an overlap; a negative value means a gap and is
            // not recorded.
            if (penetration >= 0f)
            {
                owner.RecordTrigger(a.Owner, b.Owner);
            }

            // Rejecting the contact keeps the solver from pushing the two apart, whether or not an
            // overlap was recorded.
            return false;
        }
    }
}
