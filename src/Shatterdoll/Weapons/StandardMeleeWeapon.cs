using Shatterdoll.Engine;

namespace Shatterdoll;

/// <summary>
/// A blunt or edged weapon that hurts a body part when a contact with it begins: the closing
/// speed times the struck part's mass times <see cref="DamageMultiplier"/>, truncated. Resting
/// against a part does nothing more; only a new contact strikes again.
/// </summary>
public sealed class StandardMeleeWeapon : Component
{
    /// <summary>Scales impact damage (damage per unit of speed and of the struck part's mass). Default 1.</summary>
    public float DamageMultiplier = 1f;

    private readonly StrikeLedger hits = new();

    protected override void OnCollisionEnter(Collision collision)
    {
        // A part without a body has no mass to weigh the blow with; it is not a struck body part.
        if (collision.RigidBody is not { } body || MeleeHit.NewStrike(collision, hits, World) is not { } limb)
        {
            return;
        }

        var amount = (int)(collision.RelativeVelocity.Length() * body.Mass * DamageMultiplier);
        var (point, normal) = MeleeHit.FirstContact(collision);
        limb.Damage(amount, point, normal, false);
    }
}
