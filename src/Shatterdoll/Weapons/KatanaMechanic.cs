using System.Numerics;
using Shatterdoll.Engine;

namespace Shatterdoll;

/// <summary>
/// A katana: its blade is a trigger, and each body part that enters it takes
/// <see cref="CutDamage"/>. A trigger entry carries no contact point, so the cut lands on the
/// point of the part's collider bounds nearest the blade, facing from the blade towards the
/// part's centre of mass.
/// </summary>
public sealed class KatanaMechanic : Component
{
    /// <summary>Damage of one cut.</summary>
    public const int CutDamage = 5;

    private readonly StrikeLedger hits = new();
    private Collider? blade;

    protected override void Start()
    {
        foreach (var c in GetComponentsInChildren<Collider>())
        {
            if (c.IsTrigger)
            {
                blade = c;
                break;
            }
        }

        if (blade is null)
        {
            Log.Warning($"Katana '{Name}' has no trigger collider for its blade, so nothing it touches is ever cut; mark the blade's collider IsTrigger.", this);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.AttachedRigidBody is not { } body || body.SceneObject.GetComponent<Limb>() is not { } limb || !IsAlive(limb) ||
            !hits.FirstThisStep(limb, World))
        {
            return;
        }

        var (point, normal) = CutAt(other, body);
        limb.Damage(CutDamage, point, normal, false);
    }

    // Where a cut into other (a collider of body) lands, and which way it faces.
    private (Vector3 Point, Vector3 Normal) CutAt(Collider other, RigidBody body)
    {
        var from = IsAlive(blade) ? blade!.Bounds.Center : Node.Position;
        var point = other.Bounds.ClosestPoint(from);
        var inwards = body.WorldCenterOfMass - from;

        // A blade centred on the part's centre has no direction to give; cut downwards, as a blow from above would.
        var normal = inwards.LengthSquared() > 1e-12f ? Vector3.Normalize(inwards) : -Vector3.UnitY;
        return (point, normal);
    }
}
