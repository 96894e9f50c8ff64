using System.Numerics;
using Shatterdoll.Engine;

namespace Shatterdoll;

/// <summary>
/// Lets the figure fall the moment its upright controller gives up, instead of teetering in the
/// balance the controller held it in. A 6-unit figure released at rest from upright waits well
/// over a second for the smallest tilt to grow before it even starts to topple; a body whose
/// muscles let go slumps at once. So, in the first physics step after the
/// <see cref="VoxelRagdollController"/> on the same object has given up, every part still
/// jointed to the torso is set turning together at <see cref="slumpRate"/> about the edge of what
/// the figure stands on: backwards, or forwards when its weight leans forwards over its feet.
/// At the same moment the figure goes limp: braced joints (the legs stand braced under the torso
/// while it is held) let go to their limits, and every part, torn ones too, gets
/// <see cref="settleDrag"/> so it comes to rest. A figure without a controller is limp from the start.
/// </summary>
public sealed class LimpFall : Component
{
    // Parts whose lowest point lies this close above the lowest part's carry the figure.
    private const float StandingBand = 0.3f;

    // A lean shorter than this (units) counts as standing square.
    private const float SquareLean = 0.05f;

    private VoxelRagdollController? controller;
    private Limb[] limbs = [];
    private bool fallen;

    /// <summary>Radians per second the slump starts the figure toppling at. Default 1; 0 leaves it to fall on its own.</summary>
    public float slumpRate = 1f;

    /// <summary>
    /// Extra drag (per second) each part of the limp figure gets while it is nearly still (see
    /// <see cref="RigidBody.SettleDrag"/>). Default 3.
    /// </summary>
    public float settleDrag = 3f;

    /// <summary>True once the figure has been let fall.</summary>
    public bool HasFallen => fallen;

    protected override void Start()
    {
        controller = GetComponent<VoxelRagdollController>();
        limbs = [.. GetComponentsInChildren<Limb>()];
        if (controller is null)
        {
            // Nothing holds this figure up: it is a plain ragdoll from the start.
            fallen = true;
            GoLimp();
        }
    }

    protected override void FixedUpdate()
    {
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

    // Lets go of braced joints and gives every part, torn ones too, the settling drag.
    private void GoLimp()
    {
        foreach (var joint in GetComponentsInChildren<RagdollJoint>())
        {
            joint.Braced = false;
        }

        // Limp parts, the torn ones too, come to rest as a heap of debris does instead of rocking
        // on their joints or rolling for seconds.
        foreach (var limb in limbs)
        {
            if (IsAlive(limb) && limb.GetComponent<RigidBody>() is { } body)
            {
                body.SettleDrag = settleDrag;
            }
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

        // Backwards or forwards, whichever way the weight leans over what the figure stands on
        // (backwards, onto its back, when it stands square): the feet stand side by side, so it
        // topples over their short side, clear of a torn-off leg left standing under a hip.
        var floor = parts.Min(static p => p.Bottom);
        var standing = parts.Where(p => p.Bottom < floor + StandingBand).ToList();
        var support = standing.Aggregate(Vector3.Zero, static (sum, p) => sum + p.Centre) / standing.Count;
        var torso = limbs.FirstOrDefault(static l => l.IsTorso());
        var front = torso is null ? -Vector3.UnitZ : torso.Node.TransformDirection(-Vector3.UnitZ);
        front.Y = 0f;
        front = front.LengthSquared() > 1e-6f ? Vector3.Normalize(front) : -Vector3.UnitZ;
        var lean = Vector3.Dot(com - support, front);
        var direction = lean > SquareLean ? front : -front;

        // Turning about the edge of what it stands on, on the floor, as anything toppling does: the
        // top moves towards the lean, the feet stay where they are.
        var edge = standing.Max(p => Vector3.Dot(p.Centre, direction) + (MathF.Abs(direction.X) * p.Half.X) + (MathF.Abs(direction.Z) * p.Half.Z));
        var pivot = support + (direction * (edge - Vector3.Dot(support, direction)));
        pivot.Y = floor;
        var spin = Vector3.Cross(Vector3.UnitY, direction) * slumpRate;
        foreach (var (body, _, _, _) in parts)
        {
            body.AddForce(Vector3.Cross(spin, body.WorldCenterOfMass - pivot), ForceMode.VelocityChange);
            body.AddTorque(spin, ForceMode.VelocityChange);
        }
    }
}
