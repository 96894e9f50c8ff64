using Shatterdoll.Engine;

namespace Shatterdoll;

/// <summary>
/// A kill volume: whatever falls into this object's trigger collider leaves the scene (its object
/// is switched off), unless it comes back by itself (<see cref="IRespawnOnKill"/>). Nothing else happens: a limb that falls in is not marked dead and pays nothing.
/// </summary>
public sealed class DeathZone : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        ArgumentNullException.ThrowIfNull(other);

        // A body's shape may sit on a child (a voxel model under its body part); switching off
        // only that child would leave an invisible body falling for ever, so the body goes.
        var gone = other.AttachedRigidBody?.SceneObject ?? other.SceneObject;
        if (gone.GetComponent<IRespawnOnKill>() is { } comesBack)
        {
            comesBack.Respawn();
            return;
        }

        gone.SetActive(false);
    }
}
