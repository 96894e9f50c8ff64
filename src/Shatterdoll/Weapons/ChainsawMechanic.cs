using Shatterdoll.Engine;

namespace Shatterdoll;

/// <summary>
/// A chainsaw: every new contact with a body part deals <see cref="ContactDamage"/>. Held pressed
/// against a part it does nothing more until the contact ends and a new one begins.
/// </summary>
public sealed class ChainsawMechanic : Component
{
    /// <summary>Damage of one new contact.</summary>
    public const int ContactDamage = 2;

    private readonly StrikeLedger hits = new();

    protected override void OnCollisionEnter(Collision collision) => MeleeHit.DealFixed(collision, ContactDamage, hits, World);
}
