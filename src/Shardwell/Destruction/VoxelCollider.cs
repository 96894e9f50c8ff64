using Shatterdoll.Engine;

namespace Shardwell;

/// <summary>
/// Hits what its object runs into: when a contact begins, the voxel object of the other party (on
/// its object or above it, else below it) is broken with the contact's strength times
/// <see cref="collisionScale"/>.
/// </summary>
internal sealed class VoxelCollider : Component
{
    /// <summary>Factor on the contact's relative speed. Default 1.</summary>
    public float collisionScale = 1f;

    /// <summary>Only contacts with parties that have a rigid body count. Default false.</summary>
    public bool onlyDetectRb;

    protected override void OnCollisionEnter(Collision collision)
    {
        ArgumentNullException.ThrowIfNull(collision);
        if (onlyDetectRb && collision.RigidBody is null)
        {
            return;
        }

        var other = collision.Collider.SceneObject;
        var target = other.GetComponentInParent<VoxelObject>() ?? other.GetComponentInChildren<VoxelObject>();
        target?.OnVoxelCollision(collision, collisionScale);
    }
}
