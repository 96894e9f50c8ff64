using System.Numerics;
using Shatterdoll.Engine;

namespace Shatterdoll;

/// <summary>
/// Makes a figure that has lost a part crumple and lie still, instead of standing stiffly on its
/// legs until the <see cref="VoxelRagdollController"/> on the same object notices (its check runs
/// once a second) and then toppling like a plank.
/// <list type="bullet">
/// <item>The moment a part is torn off, the legs give way: braced joints let go, and the legs
/// still on the figure start folding at <see cref="giveWayRate"/>, feet forwards, so the figure
/// sits down; the controller, while it still holds, only keeps the torso upright as it sinks. The
/// torn part is thrown <see cref="tearPush"/> to its own side, clear of where the figure will lie,
/// a torn arm tipping over at <see cref="tearTip"/> so it lands lying rather than on its hand.</item>
/// <item>The first physics step after the controller has given up, the upper body (everything
/// jointed to the torso but the legs) is set folding back about the hips at <see cref="slumpRate"/>
/// (forwards when its weight leans forwards over what it stands on), faster when part of the upper
/// body (the head, say) is gone, as the same push would turn what is left. With no leg left the whole
/// figure tips over the edge of what it stands on instead.</item>
/// <item>From the tear on, the figure is limp: its arms keep within <see cref="limpArmSwing"/> of
/// where they hang (<see cref="headlessArmSwing"/> once the head is gone), each joint takes out
/// the spin of its two parts against each other at <see cref="jointDamping"/>, every part gets
/// <see cref="settleDrag"/> and torn parts, once down, <see cref="tornAngularDrag"/>, <see cref="tornSettleDrag"/> and (arms and the head)
/// <see cref="tornDrag"/>, so the heap comes to rest rather than rocking.</item>
/// </list>
/// A figure without a controller is limp from the start.
/// </summary>
public sealed class LimpFall : Component
{
    // Parts whose lowest point lies this close above the lowest part's carry the figure.
    private const float StandingBand = 0.3f;

    // A lean shorter than this (units) counts as standing square.
    private const float SquareLean = 0.05f;

    // Parts turning against each other slower than this (radians per second) are left alone, so a
    // figure at rest can sleep.
    private const float DampedTurn = 0.05f;

    // What is left of the upper body turns at most this many times faster than the whole would.
    private const float MaxSlumpGain = 3f;

    // A torn part falling slower than this (units per second) has landed.
    private const float LandedFall = 1f;

    // A torn part's centre this close (units) to the torso's middle goes to the torso's right.
    private const float MiddleBand = 0.1f;

    private readonly List<Limb> thrown = [];
    private readonly List<(RigidBody Body, float At, float Drag)> landing = [];
    private readonly Dictionary<RigidBody, float> standingTurnWeight = [];
    private readonly HashSet<Limb> arms = [];
    private readonly HashSet<Limb> legLimbs = [];
    private VoxelRagdollController? controller;
    private Limb[] limbs = [];
    private RagdollJoint[] joints = [];
    private Limb? torso;
    private bool torn;
    private bool measured;
    private bool fallen;

    /// <summary>Radians per second the legs start folding at when a part is torn off. Default 2.5.</summary>
    public float giveWayRate = 2.5f;

    /// <summary>Radians per second the upper body starts folding back at once the controller gives up. Default 2; 0 leaves it to fall on its own.</summary>
    public float slumpRate = 2f;

    /// <summary>Units per second a torn-off part is thrown sideways, away from the figure. Default 1.5.</summary>
    public float tearPush = 1.5f;

    /// <summary>
    /// How fast (per second) the limp figure's joints take out the spin of their two parts against
    /// each other, as a limp body's flesh does; a figure turning as one is not slowed. Default 12.
    /// </summary>
    public float jointDamping = 12f;

    /// <summary>
    /// Radians per second of turn against each other the limp joints leave alone: only the turn
    /// beyond it is damped, so flailing stops but a raised limb still drops under its own weight
    /// instead of sinking as if through honey. Default 0.05.
    /// </summary>
    public float jointDampingAbove = DampedTurn;

    /// <summary>
    /// Extra drag (per second) each part of the limp figure gets while it is nearly still (see
    /// <see cref="RigidBody.SettleDrag"/>). Default 3.
    /// </summary>
    public float settleDrag = 3f;

    /// <summary>
    /// Friction (at least) of every part of the limp figure, torn ones too, so a figure knocked
    /// down by a blow does not slide far on its back. Default 0.6, the engine's own.
    /// </summary>
    public float limpFriction = 0.6f;

    /// <summary>Radians per second a torn-off arm starts tipping at, top away from the figure, so it lands lying rather than on its hand. Default 3.</summary>
    public float tearTip = 3f;

    /// <summary>
    /// Degrees the limp figure's arms may swing from where they hang (at most their own limits).
    /// Limp arms hanging free beside a body that sits down plant their hands on the floor and stand
    /// under the shoulders like props; held within this of the torso they tip with it. Default 180 (free).
    /// </summary>
    public float limpArmSwing = 180f;

    /// <summary>
    /// Degrees the arms may swing from where they hang once the head is gone (at most
    /// <see cref="limpArmSwing"/>). A headless body is shorter and lighter at the top, and its
    /// arms, swinging as far as a whole figure's, still prop it up as it folds back. Default 180.
    /// </summary>
    public float headlessArmSwing = 180f;

    /// <summary>Angular drag a torn-off part gets (at least) once it is down, so it does not roll about for seconds. Default 10.</summary>
    public float tornAngularDrag = 10f;

    /// <summary>Settling drag a torn-off part gets (at least) once it is down, the value loose debris has. Default 15.</summary>
    public float tornSettleDrag = 15f;

    /// <summary>
    /// Drag a torn-off arm or head gets (at least) once it is down. A head falls from the
    /// shoulders and lands hard, tumbling on its corners and rocking on its nose; the drag stops it
    /// where it lands rather than a second later. Not for a torn leg: it has to topple off its
    /// pointed shoe. Default 0.
    /// </summary>
    public float tornDrag;

    /// <summary>Seconds after the tear before the torn part can count as down (about the fall from the shoulder); it is down once it falls slower than 1 unit a second. Default 0.8.</summary>
    public float tornDownAfter = 0.8f;

    /// <summary>True once a part has been torn off (or the figure had no controller): the figure is limp.</summary>
    public bool IsLimp => torn || fallen;

    /// <summary>True once the figure has been let fall.</summary>
    public bool HasFallen => fallen;

    protected override void Start()
    {
        controller = GetComponent<VoxelRagdollController>();
        limbs = [.. GetComponentsInChildren<Limb>()];
        joints = [.. GetComponentsInChildren<RagdollJoint>()];
        torso = Array.Find(limbs, static l => l.IsTorso());
        if (controller is null)
        {
            // Nothing holds this figure up: it is a plain ragdoll from the start.
            fallen = true;
            GoLimp();
        }
    }

    protected override void FixedUpdate()
    {
        if (!torn && !fallen && !measured)
        {
            measured = MeasureStanding();
        }

        if (!torn && AnyTorn())
        {
            torn = true;
            GoLimp();
            GiveWay();
        }

        if (torn)
        {
            ThrowClear();
        }

        if (IsLimp)
        {
            DampJoints();
        }

        if (fallen || controller is null || !controller.IsDisabled)
        {
            return;
        }

        fallen = true;
        GoLimp();
        if (slumpRate > 0f)
        {
            Slump();
        }
    }

    // Measured as the figure stands: which parts are arms (they tip as they are thrown clear) and
    // legs (they land without the torn parts' drag), and how hard each part above the legs is to
    // fold back about the hips, so a figure that has lost part of its upper body (its head, say)
    // folds back faster from the same push.
    // False while the parts' shapes are still being built.
    private bool MeasureStanding()
    {
        var legs = AttachedLegs();
        if (legs.Count == 0 || !Array.TrueForAll(limbs, static l => Size(l) is { } size && size.Y > 0f))
        {
            return false;
        }

        foreach (var joint in joints)
        {
            if (joint.GetComponent<Limb>() is not { } part)
            {
                continue;
            }

            if (IsArm(joint))
            {
                arms.Add(part);
            }
            else if (legs.Exists(l => l.Body == joint.GetComponent<RigidBody>()))
            {
                legLimbs.Add(part);
            }
        }

        var hip = legs.Aggregate(Vector3.Zero, static (sum, l) => sum + l.Hip) / legs.Count;
        var axis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, Front()));
        foreach (var limb in limbs)
        {
            if (limb.GetComponent<RigidBody>() is { } body && !legs.Exists(l => l.Body == body))
            {
                var arm = body.WorldCenterOfMass - hip;
                arm -= axis * Vector3.Dot(arm, axis);
                var own = body.TurnResponse(axis);
                standingTurnWeight[body] = (own > 0f ? 1f / own : 0f) + (body.Mass * arm.LengthSquared());
            }
        }

        return true;
    }

    // A part other than an arm or a leg (the head) has been torn off; known once the standing
    // figure has been measured.
    private bool HeadGone()
    {
        if (!measured)
        {
            return false;
        }

        foreach (var limb in limbs)
        {
            if (IsAlive(limb) && limb.IsDead() && !arms.Contains(limb) && !legLimbs.Contains(limb))
            {
                return true;
            }
        }

        return false;
    }

    private bool AnyTorn()
    {
        foreach (var limb in limbs)
        {
            if (IsAlive(limb) && limb.IsDead())
            {
                return true;
            }
        }

        return false;
    }

    // Lets go of braced joints, holds the arms near their sides and gives every part, torn ones
    // too, the settling drag.
    private void GoLimp()
    {
        var armSwing = HeadGone() ? MathF.Min(limpArmSwing, headlessArmSwing) : limpArmSwing;
        foreach (var joint in joints)
        {
            if (IsAlive(joint))
            {
                joint.Braced = false;
                if (IsArm(joint))
                {
                    joint.SwingCap = armSwing;
                }
            }
        }

        foreach (var limb in limbs)
        {
            if (IsAlive(limb) && limb.GetComponent<RigidBody>() is { } body)
            {
                Loosen(body);
            }
        }
    }

    // A limp part: the settling drag loose debris has, and enough grip not to skate.
    private void Loosen(RigidBody body)
    {
        body.SettleDrag = settleDrag;
        body.Friction = MathF.Max(body.Friction, limpFriction);
    }

    // The legs fold: each turns about its foot, top backwards, and everything above the hips goes
    // down and back with them.
    private void GiveWay()
    {
        if (giveWayRate <= 0f)
        {
            return;
        }

        var legs = AttachedLegs();
        if (legs.Count == 0)
        {
            return;
        }

        var spin = Vector3.Cross(Vector3.UnitY, -Front()) * giveWayRate;
        var hipVelocity = Vector3.Zero;
        foreach (var (body, foot, hip) in legs)
        {
            body.AddForce(Vector3.Cross(spin, body.WorldCenterOfMass - foot), ForceMode.VelocityChange);
            body.AddTorque(spin, ForceMode.VelocityChange);
            hipVelocity += Vector3.Cross(spin, hip - foot);
        }

        hipVelocity /= legs.Count;
        foreach (var limb in limbs)
        {
            if (IsAlive(limb) && !limb.IsDead() && limb.GetComponent<RigidBody>() is { } body && !legs.Exists(l => l.Body == body))
            {
                body.AddForce(hipVelocity, ForceMode.VelocityChange);
            }
        }
    }

    // Each part torn off is thrown once to its own side of the torso (the head, in the middle, to
    // the right), so the figure does not fall onto it and it does not land on the figure.
    private void ThrowClear()
    {
        foreach (var limb in limbs)
        {
            if (!IsAlive(limb) || !limb.IsDead() || thrown.Contains(limb) || limb.GetComponent<RigidBody>() is not { } body)
            {
                continue;
            }

            thrown.Add(limb);
            Loosen(body);
            landing.Add((body, Time.Elapsed + tornDownAfter, legLimbs.Contains(limb) ? 0f : tornDrag));
            if (tearPush <= 0f || !IsAlive(torso))
            {
                continue;
            }

            var side = torso!.Node.TransformDirection(Vector3.UnitX);
            side.Y = 0f;
            if (side.LengthSquared() < 1e-6f)
            {
                continue;
            }

            side = Vector3.Normalize(side);
            var away = Vector3.Dot(body.WorldCenterOfMass - torso.Node.Position, side) < -MiddleBand ? -side : side;
            body.AddForce(away * tearPush, ForceMode.VelocityChange);
            if (arms.Contains(limb))
            {
                // A torn arm falls from the shoulder onto its hand and would topple slowly: it tips
                // so it lands lying. The head only rolls on if spun, and a leg starts low.
                body.AddTorque(Vector3.Cross(Vector3.UnitY, away) * tearTip, ForceMode.VelocityChange);
            }
        }

        for (var i = landing.Count - 1; i >= 0; i--)
        {
            var (body, at, drag) = landing[i];
            if (!IsAlive(body))
            {
                landing.RemoveAt(i);
            }
            else if (Time.Elapsed >= at && MathF.Abs(body.Velocity.Y) < LandedFall)
            {
                landing.RemoveAt(i);
                body.AngularDrag = MathF.Max(body.AngularDrag, tornAngularDrag);
                body.SettleDrag = MathF.Max(body.SettleDrag, tornSettleDrag);
                body.Drag = MathF.Max(body.Drag, drag);
            }
        }
    }

    private void DampJoints()
    {
        if (jointDamping <= 0f)
        {
            return;
        }

        var share = 1f - MathF.Exp(-jointDamping * Time.FixedDeltaTime);
        var free = MathF.Max(jointDampingAbove, DampedTurn);
        foreach (var joint in joints)
        {
            if (!IsAlive(joint) || !joint.Enabled || joint.Body is not { } body || joint.ConnectedBody is not { } other || !IsAlive(other))
            {
                continue;
            }

            var turn = body.AngularVelocity - other.AngularVelocity;
            var rate = turn.Length();
            if (rate <= free)
            {
                continue;
            }

            turn *= 1f - (free / rate);

            // An impulse that takes out this share of the turn in one step, whatever the parts
            // weigh: a torque would have to stay below the lightest part's inertia to stay stable.
            var response = body.TurnResponse(turn) + other.TurnResponse(turn);
            if (response <= 0f)
            {
                continue;
            }

            var impulse = turn * (share / response);
            body.AddTorque(-impulse, ForceMode.Impulse);
            other.AddTorque(impulse, ForceMode.Impulse);
        }
    }

    private void Slump()
    {
        var parts = new List<(RigidBody Body, float Bottom, Vector3 Centre, Vector3 Half)>();
        foreach (var limb in limbs)
        {
            if (!IsAlive(limb) || limb.IsDead() || !limb.SceneObject.ActiveInHierarchy || limb.GetComponent<RigidBody>() is not { } body)
            {
                continue;
            }

            var shapes = limb.GetComponentsInChildren<Collider>().Where(static c => c.Enabled && !c.IsTrigger).ToList();
            if (shapes.Count == 0)
            {
                continue;
            }

            var min = shapes.Aggregate(new Vector3(float.MaxValue), static (m, c) => Vector3.Min(m, c.Bounds.Min));
            var max = shapes.Aggregate(new Vector3(float.MinValue), static (m, c) => Vector3.Max(m, c.Bounds.Max));
            parts.Add((body, min.Y, (min + max) * 0.5f, (max - min) * 0.5f));
        }

        if (parts.Count == 0)
        {
            return;
        }

        var mass = parts.Sum(static p => p.Body.Mass);
        var com = parts.Aggregate(Vector3.Zero, static (sum, p) => sum + (p.Body.WorldCenterOfMass * p.Body.Mass)) / mass;

        // Backwards or forwards, whichever way the weight leans over what the figure stands or sits
        // on (backwards, onto its back, when it is square over it).
        var floor = parts.Min(static p => p.Bottom);
        var standing = parts.Where(p => p.Bottom < floor + StandingBand).ToList();
        var support = standing.Aggregate(Vector3.Zero, static (sum, p) => sum + p.Centre) / standing.Count;
        var front = Front();
        var direction = Vector3.Dot(com - support, front) > SquareLean ? front : -front;
        var spin = Vector3.Cross(Vector3.UnitY, direction) * slumpRate;

        var legs = AttachedLegs();
        if (legs.Count > 0)
        {
            // The upper body folds about the hips; the legs stay where they are. The push is the one
            // the whole upper body gets: what is left of it turns faster, up to three times.
            var whole = standingTurnWeight.Values.Sum();
            var left = parts.Sum(p => standingTurnWeight.GetValueOrDefault(p.Body));
            if (left > 0f && whole > left)
            {
                spin *= MathF.Min(whole / left, MaxSlumpGain);
            }

            var hip = legs.Aggregate(Vector3.Zero, static (sum, l) => sum + l.Hip) / legs.Count;
            foreach (var (body, _, _, _) in parts)
            {
                if (!legs.Exists(l => l.Body == body))
                {
                    body.AddForce(Vector3.Cross(spin, body.WorldCenterOfMass - hip), ForceMode.VelocityChange);
                    body.AddTorque(spin, ForceMode.VelocityChange);
                }
            }

            return;
        }

        // No legs: the whole figure tips over the edge of what it stands on, as anything toppling
        // does, the top towards the lean.
        var edge = standing.Max(p => Vector3.Dot(p.Centre, direction) + (MathF.Abs(direction.X) * p.Half.X) + (MathF.Abs(direction.Z) * p.Half.Z));
        var pivot = support + (direction * (edge - Vector3.Dot(support, direction)));
        pivot.Y = floor;
        foreach (var (body, _, _, _) in parts)
        {
            body.AddForce(Vector3.Cross(spin, body.WorldCenterOfMass - pivot), ForceMode.VelocityChange);
            body.AddTorque(spin, ForceMode.VelocityChange);
        }
    }

    // The world box round a part's shapes, or null without any.
    private static Vector3? Size(Limb limb)
    {
        var shapes = limb.GetComponentsInChildren<Collider>().Where(static c => c.Enabled && !c.IsTrigger).ToList();
        if (shapes.Count == 0)
        {
            return null;
        }

        var min = shapes.Aggregate(new Vector3(float.MaxValue), static (m, c) => Vector3.Min(m, c.Bounds.Min));
        var max = shapes.Aggregate(new Vector3(float.MinValue), static (m, c) => Vector3.Max(m, c.Bounds.Max));
        return max - min;
    }

    // An arm hangs from the torso: its joint lies above its own centre, in the torso's frame, and
    // above the torso's middle (a leg's joint lies below it, the head's centre above its joint).
    private bool IsArm(RagdollJoint joint)
    {
        if (!IsAlive(torso) || joint.Body is not { } body)
        {
            return false;
        }

        var anchor = torso!.Node.InverseTransformPoint(joint.Node.TransformPoint(joint.Anchor));
        var centre = torso.Node.InverseTransformPoint(body.WorldCenterOfMass);
        return anchor.Y > 0f && anchor.Y > centre.Y;
    }

    // The way the figure faces, level.
    private Vector3 Front()
    {
        var front = IsAlive(torso) ? torso!.Node.TransformDirection(-Vector3.UnitZ) : -Vector3.UnitZ;
        front.Y = 0f;
        return front.LengthSquared() > 1e-6f ? Vector3.Normalize(front) : -Vector3.UnitZ;
    }

    // The legs still on the figure: joints below the torso's middle in the torso's own frame, with
    // the foot (the part's lowest point under its centre of mass) and the hip (the joint) of each.
    private List<(RigidBody Body, Vector3 Foot, Vector3 Hip)> AttachedLegs()
    {
        var legs = new List<(RigidBody Body, Vector3 Foot, Vector3 Hip)>();
        if (!IsAlive(torso))
        {
            return legs;
        }

        foreach (var joint in joints)
        {
            if (!IsAlive(joint) || !joint.Enabled || joint.GetComponent<Limb>() is not { } limb || limb.IsDead() || joint.GetComponent<RigidBody>() is not { } body)
            {
                continue;
            }

            // A leg hangs from below the torso's middle, whichever way up the figure is.
            var hip = joint.Node.TransformPoint(joint.Anchor);
            if (torso!.Node.InverseTransformPoint(hip).Y > 0f)
            {
                continue;
            }

            var shapes = limb.GetComponentsInChildren<Collider>().Where(static c => c.Enabled && !c.IsTrigger).ToList();
            if (shapes.Count == 0)
            {
                continue;
            }

            var bottom = shapes.Min(static c => c.Bounds.Min.Y);
            legs.Add((body, new Vector3(body.WorldCenterOfMass.X, bottom, body.WorldCenterOfMass.Z), hip));
        }

        return legs;
    }
}
