using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Hooks = Shatterdoll.Engine.Component.PhysicsHooks;

namespace Shatterdoll.Engine;

// Which pairs of colliders touch after a step, read from Jitter's contacts: what the solver
// pushed on during the step, what is still in contact at its end, and pairs that touched
// before and whose shapes still meet although Jitter has let their contact go.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// How far apart two shapes that touched in the last step may be and still count as touching:
    /// the solver leaves a pressed body bouncing this close, and Jitter drops contacts far sooner.
    /// </summary>
    internal const float LastingMargin = 0.01f;

    /// <summary>Jitter drops a contact once its surfaces part by more than a tenth of its break threshold.</summary>
    private static readonly float KeptSeparation = ContactData.Contact.BreakThreshold * 0.1f;

    /// <summary>What the solver did to each awake contact in this step, by its place among Jitter's active contacts.</summary>
    private readonly List<Push> pushes = [];

    /// <summary>
    /// Runs after every sub-step: adds up each contact point's normal impulse over the step and
    /// notes where the solver pushed, because a point can be solved in one sub-step and broken by
    /// the next (a swept blow that stopped, a blade that turned away) and still have been a touch.
    /// </summary>
    private void OnPostSubStep(TimeStep step)
    {
        var index = -1;
        foreach (ref var cd in Jitter.RawData.ActiveContacts)
        {
            index++;
            var valid = cd.UsageMask & ContactData.MaskContactAll;
            if (valid == 0)
            {
                continue;
            }

            Push? push = null;
            for (var i = 0; i < 4; i++)
            {
                if ((valid & (1u << i)) == 0)
                {
                    continue;
                }

                ref var c = ref ContactAt(ref cd, i);
                if (c.Impulse <= 0f)
                {
                    continue;
                }

                push ??= PushAt(index, cd.Key);
                var a = (Vector3)cd.Body1.Data.Position + (Vector3)c.RelativePosition1;
                var b = (Vector3)cd.Body2.Data.Position + (Vector3)c.RelativePosition2;
                var n = (Vector3)c.Normal;
                push.Slots |= 1u << i;
                push.Points[i] = (a + b) * 0.5f;
                push.Normals[i] = n;
                push.Separations[i] = Vector3.Dot(b - a, n);
                push.Impulses[i] += c.Impulse;
            }
        }
    }

    /// <summary>The record of the contact at a place in this step, started afresh when the place holds another contact.</summary>
    private Push PushAt(int index, ArbiterKey key)
    {
        while (pushes.Count <= index)
        {
            pushes.Add(new Push());
        }

        var push = pushes[index];
        if (!push.Holds(key, StepCount))
        {
            push.Start(key, StepCount);
        }

        return push;
    }

    /// <summary>
    /// The record of a contact seen at a place after the step, or null. Contacts keep their places
    /// through the sub-steps; should Jitter reorder them, the key check only loses the record.
    /// </summary>
    private Push? PushFor(int index, ArbiterKey key) =>
        index >= 0 && index < pushes.Count && pushes[index].Holds(key, StepCount) ? pushes[index] : null;

    /// <summary>Works out the touching pairs of the step just solved and queues their enter, stay and exit events.</summary>
    private void GatherContacts()
    {
        var raw = Jitter.RawData;
        var index = 0;
        foreach (ref var cd in raw.ActiveContacts)
        {
            See(ref cd, PushFor(index++, cd.Key), awake: true);
        }

        // Sleeping contacts are not walked: their pairs rest in the tracker until something wakes.
        contacts.Sweep(StepCount, restingContact ??= RestingContact, keepContact ??= KeepContact, reportContact ??= ReportContact);
    }

    /// <summary>Both sides asleep or static, and both still have their shapes: the pair cannot change until something wakes.</summary>
    private static bool RestingContact(ContactPair pair)
    {
        var a = pair.A;
        var b = pair.B;
        if (a.Shape is null || b.Shape is null || IsAwake(a) || IsAwake(b) || !a.IsActiveAndEnabled || !b.IsActiveAndEnabled)
        {
            return false;
        }

        pair.Awake = false;
        return true;
    }

    /// <summary>
    /// A pair Jitter no longer reports still counts while its shapes meet (see <see cref="StillTouching"/>),
    /// when something listens for its contact.
    /// </summary>
    private bool KeepContact(ContactPair pair)
    {
        // Nobody hears of this pair's contact (two pieces of debris): nothing to keep it for.
        if (!Listens(pair.A, pair.B, Hooks.Collision) || !StillTouching(pair))
        {
            return false;
        }

        pair.Awake = IsAwake(pair.A) || IsAwake(pair.B);
        return true;
    }

    private void ReportContact(ContactPair pair, PairChange change)
    {
        switch (change)
        {
            case PairChange.Ended:
                pair.Count = 0;
                if (Listens(pair.A, pair.B, Hooks.CollisionExit))
                {
                    contactEvents.Add((pair, Hooks.CollisionExit));
                }
                else
                {
                    contacts.Recycle(pair);
                }

                break;
            case PairChange.Began:
                if (Listens(pair.A, pair.B, Hooks.CollisionEnter))
                {
                    contactEvents.Add((pair, Hooks.CollisionEnter));
                }

                break;
            default:
                if (pair.Awake && Listens(pair.A, pair.B, Hooks.CollisionStay))
                {
                    contactEvents.Add((pair, Hooks.CollisionStay));
                }

                break;
        }
    }

    private void See(ref ContactData cd, Push? push, bool awake)
    {
        var touching = TouchingSlots(ref cd, push);
        if (touching == 0 ||
            !shapeOwners.TryGetValue(cd.Key.Key1, out var c1) || !shapeOwners.TryGetValue(cd.Key.Key2, out var c2))
        {
            return;
        }

        var pair = contacts.See(c1, c2, StepCount);
        pair.Awake = awake;
        if (!awake || !Listens(pair.A, pair.B, Hooks.Collision))
        {
            return;
        }

        // Jitter's normal points from its first body towards its second; keep ours pointing towards B.
        var flip = !ReferenceEquals(c2, pair.B);
        var p1 = (Vector3)cd.Body1.Data.Position;
        var p2 = (Vector3)cd.Body2.Data.Position;
        var count = 0;
        for (var i = 0; i < 4; i++)
        {
            var bit = 1u << i;
            if ((touching & bit) == 0)
            {
                continue;
            }

            ref var c = ref ContactAt(ref cd, i);
            var pushed = push is not null && (push.Slots & bit) != 0;
            Vector3 n;
            if ((cd.UsageMask & bit) != 0 && Gap(ref cd, ref c) <= KeptSeparation)
            {
                var a = p1 + (Vector3)c.RelativePosition1;
                var b = p2 + (Vector3)c.RelativePosition2;
                n = c.Normal;
                pair.Points[count] = (a + b) * 0.5f;
                pair.Separations[count] = Vector3.Dot(b - a, n);
            }
            else
            {
                // Broken again within the step: where the solver last pushed on it.
                n = push!.Normals[i];
                pair.Points[count] = push.Points[i];
                pair.Separations[count] = push.Separations[i];
            }

            pair.Normals[count] = flip ? -n : n;
            pair.Impulses[count] = pushed ? push!.Impulses[i] : 0f;
            count++;
        }

        pair.Count = count;
    }

    /// <summary>
    /// The slots of a contact that touched in this step. Bits 0-3 of Jitter's usage mask mark
    /// points still valid at the end of the step, bits 4-7 those the solver used in it, which a
    /// fast body may have broken again. A continuous body's predicted points lie ahead of it
    /// before anything meets, so a point counts only once the solver pushed on it or while its
    /// surfaces are no further apart than Jitter keeps a contact.
    /// </summary>
    private static uint TouchingSlots(ref ContactData cd, Push? push)
    {
        var slots = push?.Slots ?? 0u;
        var valid = cd.UsageMask & ContactData.MaskContactAll & ~slots;
        for (var i = 0; i < 4; i++)
        {
            if ((valid & (1u << i)) != 0 && Gap(ref cd, ref ContactAt(ref cd, i)) <= KeptSeparation)
            {
                slots |= 1u << i;
            }
        }

        return slots;
    }

    /// <summary>Distance between the surfaces at a contact point now; negative while they overlap.</summary>
    private static float Gap(ref ContactData cd, ref ContactData.Contact c)
    {
        var a = (Vector3)cd.Body1.Data.Position + (Vector3)c.RelativePosition1;
        var b = (Vector3)cd.Body2.Data.Position + (Vector3)c.RelativePosition2;
        return Vector3.Dot(b - a, c.Normal);
    }

    private static ref ContactData.Contact ContactAt(ref ContactData cd, int i)
    {
        switch (i)
        {
            case 0:
                return ref cd.Contact0;
            case 1:
                return ref cd.Contact1;
            case 2:
                return ref cd.Contact2;
            default:
                return ref cd.Contact3;
        }
    }

    /// <summary>
    /// Whether a pair that touched in the last step still touches although Jitter reported no
    /// contact for it: its shapes overlap, or lie within <see cref="LastingMargin"/>, at the end of
    /// the step. Jitter lets contacts go for reasons that are not parting: placing a body (a
    /// kinematic move landing on its target, a node moved by hand) drops its contacts, and the
    /// next step finds a gap where the solver left the bodies a hair apart; a body turning in place
    /// (a spinning blade) slides its points apart and shows what presses on it an outline that comes
    /// and goes. Ending the contact there would make a grinding blade let go every other step.
    /// The pair keeps one point, where the shapes are nearest.
    /// </summary>
    private bool StillTouching(ContactPair pair)
    {
        var a = pair.A;
        var b = pair.B;
        if (a.Shape is not { RigidBody: { } bodyA } shapeA || b.Shape is not { RigidBody: { } bodyB } shapeB ||
            !a.IsActiveAndEnabled || !b.IsActiveAndEnabled || a.IsTrigger || b.IsTrigger || !MayCollide(a, b))
        {
            return false;
        }

        // Boxes further apart than the margin cannot hold shapes that close.
        var boxA = shapeA.WorldBoundingBox;
        var boxB = shapeB.WorldBoundingBox;
        if (boxA.Min.X - boxB.Max.X > LastingMargin || boxB.Min.X - boxA.Max.X > LastingMargin ||
            boxA.Min.Y - boxB.Max.Y > LastingMargin || boxB.Min.Y - boxA.Max.Y > LastingMargin ||
            boxA.Min.Z - boxB.Max.Z > LastingMargin || boxB.Min.Z - boxA.Max.Z > LastingMargin)
        {
            return false;
        }

        var qa = bodyA.Orientation;
        var qb = bodyB.Orientation;
        var pa = bodyA.Position;
        var pb = bodyB.Position;
        if (!NarrowPhase.Collision(shapeA, shapeB, qa, qb, pa, pb, out var pointA, out var pointB, out var normal, out var penetration) ||
            -penetration > LastingMargin)
        {
            return false;
        }

        // The normal runs from A's side towards B's, as ours do.
        pair.Count = 1;
        pair.Points[0] = ((Vector3)pointA + (Vector3)pointB) * 0.5f;
        pair.Normals[0] = normal;
        pair.Separations[0] = -penetration;
        pair.Impulses[0] = 0f;
        return true;
    }

    /// <summary>What the solver did to the points of one contact during the current step.</summary>
    private sealed class Push
    {
        public uint Slots;
        public readonly Vector3[] Points = new Vector3[4];
        public readonly Vector3[] Normals = new Vector3[4];
        public readonly float[] Separations = new float[4];
        public readonly float[] Impulses = new float[4];
        private ulong key1;
        private ulong key2;
        private long step = -1;

        public bool Holds(ArbiterKey key, long stepCount) => step == stepCount && key1 == key.Key1 && key2 == key.Key2;

        public void Start(ArbiterKey key, long stepCount)
        {
            key1 = key.Key1;
            key2 = key.Key2;
            step = stepCount;
            Slots = 0;
            Array.Clear(Impulses);
        }
    }
}
