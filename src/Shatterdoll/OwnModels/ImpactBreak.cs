using Shardwell;
using Shatterdoll.Engine;

namespace Shatterdoll;

/// <summary>
/// Breaks a player's own model where something strikes it: when a contact begins with anything
/// but debris, its voxel object is hit with the contact's closing speed times
/// <see cref="collisionScale"/> as strength, at the contact's first point (so a swung weapon, a
/// slam into the floor, a body thrown against it or a blast that flings it all break it; a gentle
/// landing does not). Sits on the model object, which carries the body and the collider.
/// </summary>
public sealed class ImpactBreak : Component
{
    /// <summary>Strength per unit of closing speed. Default 0.06: breaks from about 6 units a second, a strength-1 hit at about 17.</summary>
    public float collisionScale = 0.06f;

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
