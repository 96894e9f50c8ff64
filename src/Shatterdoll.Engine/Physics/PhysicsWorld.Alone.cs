using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Shatterdoll.Engine;

// Bodies that sleep alone (debris). Jitter sleeps and wakes whole islands of touching bodies, so
// a pile of two thousand cubes stays awake while any one of them moves, and every cube that lands
// on it wakes it all. A body that sleeps alone is held in place as a fixed shape once it has
// rested long enough, which takes it out of its island; it wakes only when something moving comes
// within reach of it in the next step, when a shape it may lean on goes or moves, or when code
// touches it (RigidBody.Unfix, through Touch and the push and velocity paths).
public sealed partial class PhysicsWorld
{
    // Extra reach around a moving body's box, in units, beyond the distance it covers in a step.
    private const float WakeMargin = 0.01f;

    // Seconds a body woken by something coming near must stay still before it is fixed again.
    private const float ReRestTime = 0.06f;

    // A body wakes the fixed ones near it only while it moves this many times faster than it may
    // and still rest: a piece settling among fixed ones nudges them a little and must not wake
    // them in turn, or a pile would never settle piece by piece.
    private const float WakeSpeeds = 4f;

    private readonly List<IDynamicTreeProxy> reachBuffer = [];
    private int fixedBodies;

    /// <summary>Bodies held in place because they sleep alone and rest.</summary>
    internal int FixedBodyCount => fixedBodies;

    /// <summary>After a step: bodies that sleep alone and have rested long enough (or whose island fell asleep) are fixed.</summary>
    private void FixRestingLoners(float dt)
    {
        if (!AllowSleeping)
        {
            return;
        }

        foreach (var rb in stepping)
        {
            if (!rb.SleepsAlone || rb.Fixed || rb.Body is not { } body)
            {
                continue;
            }

            if (rb.IsKinematic || rb.Joints.Count > 0 || rb.HasPendingMove || rb.RestingWithoutShape || rb.PushStep >= StepCount - 1)
            {
                rb.RestedFor = 0f;
                continue;
            }

            if (body.IsActive)
            {
                rb.RestedFor = rb.BelowRestingSpeeds() ? rb.RestedFor + dt : 0f;
                if (rb.RestedFor + 1e-6f < rb.RestTime)
                {
                    continue;
                }
            }

            rb.Fix();
        }
    }

    /// <summary>
    /// Before a step: every body that moves (or is to be moved by code) wakes the fixed bodies within
    /// the distance it can cover in the step, so it meets them as moving bodies, as it would have
    /// met a sleeping island.
    /// </summary>
    private void WakeFixedInReach(float dt)
    {
        if (fixedBodies == 0)
        {
            return;
        }

        var fall = Gravity * dt;
        for (var i = 0; i < stepping.Count; i++)
        {
            var rb = stepping[i];
            if (rb.Fixed || rb.Body is not { } body || rb.Colliders.Count == 0)
            {
                continue;
            }

            // Only motion reaches out: a body that was itself just woken (at rest) wakes no one.
            if (!rb.HasPendingMove && (!body.IsActive || rb.BelowRestingSpeeds(WakeSpeeds)))
            {
                continue;
            }

            // Its boxes swept over the step, widened by what its turning can add.
            var travel = (((Vector3)body.Velocity) + fall) * dt;
            var widen = new Vector3((((Vector3)body.AngularVelocity).Length() * rb.RestRadius * dt) + WakeMargin);
            foreach (var c in rb.Colliders)
            {
                if (c.Shape is { } s && !c.IsTrigger)
                {
                    var box = s.WorldBoundingBox;
                    WakeFixedIn(Vector3.Min(box.Min, box.Min + travel) - widen, Vector3.Max(box.Max, box.Max + travel) + widen, rb);
                }
            }
        }
    }

    /// <summary>A shape is going or moving: fixed bodies in or next to its box may have leaned on it.</summary>
    private void WakeFixedAround(RigidBodyShape shape)
    {
        if (fixedBodies == 0)
        {
            return;
        }

        var box = shape.WorldBoundingBox;
        WakeFixedIn(box.Min - new Vector3(WakeMargin), box.Max + new Vector3(WakeMargin), shape.RigidBody?.Tag as RigidBody);
    }

    private void WakeFixedIn(Vector3 min, Vector3 max, RigidBody? except)
    {
        reachBuffer.Clear();
        var box = new JBoundingBox(min, max);
        Jitter.DynamicTree.Query(reachBuffer, in box);
        for (var k = 0; k < reachBuffer.Count; k++)
        {
            if (reachBuffer[k] is RigidBodyShape { RigidBody.Tag: RigidBody { Fixed: true } other } && !ReferenceEquals(other, except))
            {
                other.WakeNear(ReRestTime);
            }
        }

        reachBuffer.Clear();
    }

    /// <summary>Called by a body that becomes fixed.</summary>
    internal void Fixing() => fixedBodies++;

    /// <summary>Called by a body that stops being fixed: its resting contacts are looked at again.</summary>
    internal void Unfixed()
    {
        fixedBodies--;
        DisturbRestingPairs();
    }
}
