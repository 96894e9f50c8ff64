/*
 * Turns the touching and overlapping pairs of one physics step into calls of collision and trigger
 * hooks on components. During the step the narrow-phase filter calls RecordTrigger, perhaps from
 * several threads; after it TakeSeenTriggers feeds those records to the trigger tracker in a fixed
 * order. DispatchEvents then sweeps that tracker, sends the queued contact events followed by the
 * trigger events, and recycles ended pairs last. The records must be taken before the sweep and
 * under the same StepCount, since both calls pass that number to the tracker. The Collision object
 * and the targets array are shared scratch, refilled for each notification.
 */
using System.Numerics;
using Jitter2.Dynamics;
using Hooks = Shatterdoll.Engine.Component.PhysicsHooks;

namespace Shatterdoll.Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Guards seenTriggers while Jitter's worker threads add to it through RecordTrigger.
    /// </summary>
    private readonly object filterLock = new();
    private readonly List<(ulong Key, Collider A, Collider B)> seenTriggers = [];
    private readonly PairTracker<ContactPair> contacts = new();
    private readonly PairTracker<ColliderPair> triggers = new();
    private readonly List<(ContactPair Pair, Hooks Hook)> contactEvents = [];
    private readonly List<(ColliderPair Pair, Hooks Hook)> triggerEvents = [];

    // The sweeps' callbacks, made once so a step allocates none.
    private static readonly Func<ColliderPair, bool> NeverKept = static _ => false;
    private Func<ContactPair, bool>? restingContact;
    private Func<ContactPair, bool>? keepContact;
    private Action<ContactPair, PairChange>? reportContact;
    /// <summary>
    /// Null until GatherTriggers first runs; these bind to this instance, so they can't be static
    /// like NeverKept.
    /// </summary>
    private Func<ColliderPair, bool>? keepTrigger;
    private Action<ColliderPair, PairChange>? reportTrigger;
    private readonly Collision collision = new();
    /// <summary>
    /// Scratch list of the components one Notify call will reach; CopyComponents enlarges it when a
    /// pair of objects holds more.
    /// </summary>
    private Component[] targets = new Component[16];

    /// <summary>Pairs of colliders touching after the last step.</summary>
    public int ContactPairCount => contacts.Count;

    private void BeginTriggerStep()
    {
        // Trigger overlaps are recorded by the narrow-phase filter during the step, tagged with StepCount.
    }

    // On Jitter's worker threads the narrow phase sees overlaps in any order: they wait here and
    // are taken in pair order after the step, so a repeatable run gives the same events on any
    // number of threads.
    private void RecordTrigger(Collider a, Collider b)
    {
        lock (filterLock)
        {
            seenTriggers.Add((PairKey(a.Id, b.Id), a, b));
        }
    }

    /// <summary>
    /// Takes no lock because PhysicsStep calls it once Jitter.Step has returned, when the narrow
    /// phase adds no more records.
    /// </summary>
    private void TakeSeenTriggers()
    {
        if (seenTriggers.Count == 0)
        {
            return;
        }

        // One pair can be recorded as (3, 7) and as (7, 3), both with the same key. The second
        // comparison puts the record whose A is 3 first, so the order in which the tracker sees
        // them doesn't depend on thread timing.
        seenTriggers.Sort(static (x, y) => x.Key != y.Key ? x.Key.CompareTo(y.Key) : x.A.Id.CompareTo(y.A.Id));
        foreach (var (_, a, b) in seenTriggers)
        {
            triggers.See(a, b, StepCount);
        }

        seenTriggers.Clear();
    }

    /// <summary>Sends the contact events gathered after the solver and the trigger events of the step.</summary>
    private void DispatchEvents()
    {
        // Trigger events are gathered before the first hook runs, so the list reflects the state
        // at the end of the step and not what a collision hook changed.
        GatherTriggers();

        foreach (var (pair, hook) in contactEvents)
        {
            SendCollision(pair, hook);
        }

        foreach (var (pair, hook) in triggerEvents)
        {
            SendTrigger(pair, hook);
        }

        // Recycling waits until both lists have been sent, because sending still reads the
        // colliders, points and impulses held by an ended pair.
        foreach (var (pair, hook) in contactEvents)
        {
            if (hook == Hooks.CollisionExit)
            {
                contacts.Recycle(pair);
            }
        }

        foreach (var (pair, hook) in triggerEvents)
        {
            if (hook == Hooks.TriggerExit)
            {
                triggers.Recycle(pair);
            }
        }

        contactEvents.Clear();
        triggerEvents.Clear();
    }

    private void GatherTriggers() => triggers.Sweep(StepCount, keepTrigger ??= KeepTrigger, NeverKept, reportTrigger ??= ReportTrigger);

    /// <summary>Resting pairs are not tested while both sides sleep or stand still; they still overlap (and rest in the tracker).</summary>
    private bool KeepTrigger(ColliderPair pair) =>
        pair.A.Shape is not null && pair.B.Shape is not null && pair.A.IsActiveAndEnabled && pair.B.IsActiveAndEnabled &&
        !IsAwake(pair.A) && !IsAwake(pair.B) && MayCollide(pair.A, pair.B);

    /// <summary>
    /// An ended pair has two ways back to the tracker: at once if no side listens, or through its
    /// exit event, which DispatchEvents recycles after sending. Dropping either path would leave
    /// the pair unreturned. Listening is judged now, so a component that gains its hook later gets
    /// no enter event for an overlap that has already begun.
    /// </summary>
    private void ReportTrigger(ColliderPair pair, PairChange change)
    {
        if (change == PairChange.Ended)
        {
            if (Listens(pair.A, pair.B, Hooks.TriggerExit))
            {
                triggerEvents.Add((pair, Hooks.TriggerExit));
            }
            else
            {
                triggers.Recycle(pair);
            }
        }
        else if (change == PairChange.Began && Listens(pair.A, pair.B, Hooks.TriggerEnter))
        {
            triggerEvents.Add((pair, Hooks.TriggerEnter));
        }
    }

    /// <summary>
    /// A collider without a body, or with a fixed one, counts as not awake, just like one whose
    /// body sleeps.
    /// </summary>
    private static bool IsAwake(Collider c) => c.Attached is { Body.IsActive: true, Fixed: false };

    /// <summary>
    /// One listening side is enough to queue the event; the send methods check each side again.
    /// </summary>
    private static bool Listens(Collider a, Collider b, Hooks hooks) => ((HooksOf(a) | HooksOf(b)) & hooks) != 0;

    /// <summary>The physics hooks overridden by live components on a collider's object and its body's object.</summary>
    private static Hooks HooksOf(Collider c)
    {
        var hooks = HooksOn(c.SceneObject);
        // When the collider sits on the body's own object, that object has already been counted.
        if (c.Attached is { } rb && !ReferenceEquals(rb.SceneObject, c.SceneObject))
        {
            hooks |= HooksOn(rb.SceneObject);
        }

        return hooks;
    }

    private static Hooks HooksOn(SceneObject obj)
    {
        var hooks = Hooks.None;
        var list = obj.Components;
        for (var i = 0; i < list.Count; i++)
        {
            var comp = list[i];
            if (comp.IsLive)
            {
                hooks |= comp.OverriddenPhysicsHooks;
            }
        }

        return hooks;
    }

    /// <summary>
    /// Each side gets its own view of the contact: B sees the stored normals and A sees them
    /// negated. With a stored normal of (0, 1, 0) and an impulse of 5, B receives (0, 5, 0) and A
    /// receives (0, -5, 0).
    /// </summary>
    private void SendCollision(ContactPair pair, Hooks hook)
    {
        SendCollisionTo(pair, hook, pair.A, pair.B, towardsB: false);
        SendCollisionTo(pair, hook, pair.B, pair.A, towardsB: true);
    }

    private void SendCollisionTo(ContactPair pair, Hooks hook, Collider self, Collider other, bool towardsB)
    {
        if ((HooksOf(self) & hook) == 0)
        {
            return;
        }

        // Without contact points, as may happen on exit, velocities are compared at the centre of
        // self's box, or at its node if the shape is gone.
        var at = pair.Count > 0 ? pair.Points[0] : (self.Shape is { } s ? (Vector3)s.WorldBoundingBox.Center : self.Node.Position);
        // Velocity of the other collider as seen from self: if self rests and the other falls at
        // (0, -3, 0), the result is (0, -3, 0).
        var relative = PointVelocity(other, at) - PointVelocity(self, at);
        var impulse = Vector3.Zero;
        for (var i = 0; i < pair.Count; i++)
        {
            impulse += pair.Impulses[i] * (towardsB ? pair.Normals[i] : -pair.Normals[i]);
        }

        // The same Collision instance is refilled for each side of each event, so its contents
        // hold just for the hook call they were set up for.
        collision.Set(self, other, relative, impulse);
        for (var i = 0; i < pair.Count; i++)
        {
            var normal = towardsB ? pair.Normals[i] : -pair.Normals[i];
            collision.AddContact(new ContactPoint(pair.Points[i], normal, pair.Separations[i], pair.Impulses[i], self, other));
        }

        Notify(self, hook, other);
    }

    private void SendTrigger(ColliderPair pair, Hooks hook)
    {
        SendTriggerTo(hook, pair.A, pair.B);
        SendTriggerTo(hook, pair.B, pair.A);
    }

    private void SendTriggerTo(Hooks hook, Collider self, Collider other)
    {
        // Skips the copying of components when no live one on this side overrides the hook.
        if ((HooksOf(self) & hook) == 0)
        {
            return;
        }

        Notify(self, hook, other);
    }

    /// <summary>Calls one hook on every live component of a collider's objects that overrides it; collisions pass <see cref="collision"/>.</summary>
    private void Notify(Collider self, Hooks hook, Collider other)
    {
        var n = GatherTargets(self);
        for (var i = 0; i < n; i++)
        {
            var comp = targets[i];
            // Clears the slot so the scratch array doesn't keep a component alive after its call.
            targets[i] = null!;
            // Checked again right before the call, because a hook run earlier in this loop may
            // have disabled or destroyed this component after the copy was made.
            if (!comp.IsLive || comp.IsDestroyed || (comp.OverriddenPhysicsHooks & hook) == 0)
            {
                continue;
            }

            try
            {
                switch (hook)
                {
                    case Hooks.CollisionEnter:
                        comp.OnCollisionEnter(collision);
                        break;
                    case Hooks.CollisionStay:
                        comp.OnCollisionStay(collision);
                        break;
                    case Hooks.CollisionExit:
                        comp.OnCollisionExit(collision);
                        break;
                    case Hooks.TriggerEnter:
                        comp.OnTriggerEnter(other);
                        break;
                    // Stands for TriggerExit, the one remaining hook sent here; a new kind of
                    // event needs its own case above, or it would arrive as an exit.
                    default:
                        comp.OnTriggerExit(other);
                        break;
                }
            }
            catch (Exception e)
            {
                // A throwing hook is logged and the loop goes on, so the other components still
                // get the event and DispatchEvents reaches its recycling and clearing.
                Log.Error($"{comp.GetType().Name}.On{hook} on '{comp.Name}' failed: {e}", comp);
            }
        }
    }

    /// <summary>Copies the components to notify (the body's object first, then the collider's) so hooks may change them.</summary>
    private int GatherTargets(Collider c)
    {
        var n = 0;
        if (c.Attached is { } rb && !ReferenceEquals(rb.SceneObject, c.SceneObject))
        {
            n = CopyComponents(rb.SceneObject, n);
        }

        return CopyComponents(c.SceneObject, n);
    }

    private int CopyComponents(SceneObject obj, int n)
    {
        var list = obj.Components;
        // Grows to at least double: with 16 slots, 10 filled and 9 to add, 19 are needed and 32
        // are made. The resize keeps the entries copied so far.
        if (targets.Length < n + list.Count)
        {
            Array.Resize(ref targets, Math.Max(targets.Length * 2, n + list.Count));
        }

        for (var i = 0; i < list.Count; i++)
        {
            targets[n++] = list[i];
        }

        return n;
    }

    /// <summary>
    /// Linear velocity plus spin cross the offset from the body's position: a spin of (0, 0, 2)
    /// adds (0, 2, 0) at a point one unit along x. It uses the velocities stored before the solver
    /// ran, so a hook sees the speed of the impact and not what was left after it. A collider
    /// without a body counts as still.
    /// </summary>
    private static Vector3 PointVelocity(Collider c, Vector3 point)
    {
        if (c.Attached is not { Body: { } body } rb)
        {
            return Vector3.Zero;
        }

        return rb.PreStepVelocity + Vector3.Cross(rb.PreStepAngularVelocity, point - (Vector3)body.Position);
    }

    /// <summary>
    /// The four arrays run in parallel and their first Count entries are in use, so Count must stay
    /// within 0 to 4.
    /// </summary>
    private sealed class ContactPair : ColliderPair
    {
        public bool Awake;
        public int Count;
        public readonly Vector3[] Points = new Vector3[4];
        public readonly Vector3[] Normals = new Vector3[4];
        public readonly float[] Separations = new float[4];
        public readonly float[] Impulses = new float[4];
    }
}
