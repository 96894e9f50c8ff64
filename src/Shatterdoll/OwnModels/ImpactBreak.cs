using System.Numerics;
using Shardwell;
using Shatterdoll.Engine;

namespace Shatterdoll;

/// <summary>
/// Breaks a player's own model where something strikes it: when a contact begins with anything
/// but debris, its voxel object is hit with the contact's closing speed times
/// <see cref="collisionScale"/> as strength, at the contact's first point (so a swung weapon, a
/// slam into the floor, a body thrown against it or a blast that flings it all break it; a gentle
/// landing does not). Shots and blasts strike it through <see cref="Strike"/>. Sits on the model
/// object, which carries the body and the collider.
/// </summary>
public sealed class ImpactBreak : Component
{
    /// <summary>Strength per unit of closing speed. Default 0.035: breaks from 10 units a second (a model toppling over from standing chips at most a little), a strength-1 hit at about 29.</summary>
    public float collisionScale = 0.035f;

    /// <summary>The voxel object broken. Default none (then nothing breaks).</summary>
    public VoxelObject? target;

    /// <summary>
    /// Game seconds after the model appears in which contacts break nothing: a model dropped half
    /// into a wall or onto another body is pushed out of it first. Default 0.5.
    /// </summary>
    public float settleSeconds = 0.5f;

    private float age;

    /// <summary>True once contacts break the model.</summary>
    public bool Armed => age >= settleSeconds;

    /// <summary>
    /// A weapon's blow that is no contact (a shot, a blast): <paramref name="damage"/> in the
    /// figure's terms, capped as a body part caps it unless <paramref name="overrideDamageLimit"/>,
    /// breaks the model at <paramref name="point"/> as a body part's destruction step would, one
    /// strength-1 hit per 50.
    /// </summary>
    public void Strike(int damage, Vector3 point, Vector3 normal, bool overrideDamageLimit)
    {
        if (!Armed || !IsAlive(target) || damage <= 0)
        {
            return;
        }

        var amount = overrideDamageLimit ? damage : Math.Min(damage, Limb.DamageLimit);
        target!.AddDestruction(amount / Limb.VoxelDestroyThreshold * Limb.DestructionStrength, point, normal);
    }

    protected override void FixedUpdate()
    {
        if (!Armed)
        {
            age += Time.FixedDeltaTime;
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        ArgumentNullException.ThrowIfNull(collision);
        // Its own cubes leave through the hull, and other debris is too light to break anything.
        if (!Armed || !IsAlive(target) || Debris.Is(collision.Collider.SceneObject) ||
            (collision.Collider.AttachedRigidBody is { } body && Debris.Is(body.SceneObject)))
        {
            return;
        }

        target!.OnVoxelCollision(collision, collisionScale);
    }
}
