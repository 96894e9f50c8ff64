using System.Numerics;
using Shatterdoll.Engine;

namespace Shatterdoll;

/// <summary>
/// The Head Slash blade: swung fast enough past the neck of the round's figure, it slashes the
/// head off. Every physics step, when the blade (its trigger collider) moves at
/// <see cref="minSpeed"/> or more and passes within <see cref="reach"/> of the head's joint, it
/// deals the head one slash of <see cref="slashDamage"/> at the joint, past the damage limit, so
/// the head loses voxels there and comes off through the one door weapons use
/// (<see cref="Limb.Damage(int, Vector3, Vector3, bool)"/>). Slower touches are the katana's own cuts.
/// </summary>
public sealed class HeadSlashBlade : Component
{
    /// <summary>Blade speed, in units per second, from which a pass slashes. Default 4.</summary>
    public float minSpeed = 4f;

    /// <summary>How close to the neck joint, in world units, the blade must pass. Default 0.6.</summary>
    public float reach = 0.6f;

    /// <summary>Damage of one slash (past the limit of 50, so it takes voxels and tears at once). Default 60.</summary>
    public int slashDamage = 60;

    private HeadSlashGame? game;
    private RigidBody? body;
    private Collider? blade;

    /// <summary>Slashes dealt so far.</summary>
    [NotCopied]
    public int Slashes { get; private set; }

    protected override void Start()
    {
        game = World.FindObjectOfType<HeadSlashGame>();
        body = GetComponent<RigidBody>();
        foreach (var c in GetComponentsInChildren<Collider>())
        {
            if (c.IsTrigger)
            {
                blade = c;
                break;
            }
        }

        if (game is null || body is null || blade is null)
        {
            Log.Warning("The Head Slash blade needs the round (HeadSlashGame), a rigid body and a trigger collider for its edge; it only cuts like a katana.", this);
        }
    }

    protected override void FixedUpdate()
    {
        if (game?.Head is not { } head || body is null || blade is null || head.IsDead() || head.joint is not { } joint)
        {
            return;
        }

        var neck = joint.Node.TransformPoint(joint.Anchor);
        var edge = blade.Bounds.ClosestPoint(neck);
        if (Vector3.DistanceSquared(edge, neck) > reach * reach)
        {
            return;
        }

        // The speed of the blade where it meets the neck, spin included.
        var velocity = body.Velocity + Vector3.Cross(body.AngularVelocity, edge - body.WorldCenterOfMass);
        if (velocity.LengthSquared() < minSpeed * minSpeed)
        {
            return;
        }

        Slashes++;
        head.Damage(slashDamage, neck, Vector3.Normalize(velocity), true);
    }
}
