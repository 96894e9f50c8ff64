using System.Numerics;
using Shatterdoll.Engine;

namespace Shatterdoll;

/// <summary>What the contact weapons share: which body part a contact struck, and where.</summary>
internal static class MeleeHit
{
    /// <summary>
    /// The body part on the other party's object (its body's object, or its collider's when it
    /// has no body), or null when the contact is with anything else.
    /// </summary>
    public static Limb? PartHit(Collision collision)
    {
        var limb = collision.SceneObject.GetComponent<Limb>();
        return Component.IsAlive(limb) ? limb : null;
    }

    /// <summary>
    /// The first contact point and its normal (from the struck part towards the weapon). A
    /// contact reported without points falls back on the part's bounds nearest the weapon.
    /// </summary>
    public static (Vector3 Point, Vector3 Normal) FirstContact(Collision collision)
    {
        if (collision.ContactCount > 0)
        {
            var first = collision.GetContact(0);
            return (first.Point, first.Normal);
        }

        var self = collision.ThisCollider.Bounds.Center;
        var point = collision.Collider.Bounds.ClosestPoint(self);
        var away = self - point;
        return (point, away.LengthSquared() > 1e-12f ? Vector3.Normalize(away) : Vector3.UnitY);
    }

    /// <summary>
    /// The body part a contact struck, when it has not been struck by this weapon already in this
    /// physics step; null for anything that is not a body part.
    /// </summary>
    public static Limb? NewStrike(Collision collision, StrikeLedger ledger, World world)
    {
        var limb = PartHit(collision);
        return limb is not null && ledger.FirstThisStep(limb, world) ? limb : null;
    }

    /// <summary>Deals a fixed amount to the struck part at the first contact; anything else is ignored.</summary>
    public static void DealFixed(Collision collision, int amount, StrikeLedger ledger, World world)
    {
        if (NewStrike(collision, ledger, world) is not { } limb)
        {
            return;
        }

        var (point, normal) = FirstContact(collision);
        limb.Damage(amount, point, normal, false);
    }
}
