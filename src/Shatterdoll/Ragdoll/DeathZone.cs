using Shatterdoll.Engine;

namespace Shatterdoll;

/// <summary>
/// A kill volume: whatever falls into this object's trigger collider leaves the scene (its object
/// is switched off), unless it comes back by itself (<see cref="IRespawnOnKill"/>). Nothing else happens: a limb that falls in is not marked dead and pays nothing.
/// It lies below the level, and at the end of every frame it also sweeps up the bodies that got
/// past it without touching it: those past its middle over it (a rocket too fast for one step of
/// the trigger, a body whose only shape is a trigger) and those below it anywhere (thrown out past
/// its edge by an explosion), so nothing falls for ever.
/// </summary>
public sealed class DeathZone : Component
{
    private readonly List<RigidBody> bodies = [];

    protected override void OnTriggerEnter(Collider other)
    {
        ArgumentNullException.ThrowIfNull(other);

        // A body's shape may sit on a child (a voxel model under its body part); switching off
        // only that child would leave an invisible body falling for ever, so the body goes.
        Remove(other.AttachedRigidBody?.SceneObject ?? other.SceneObject);
    }

    private static void Remove(SceneObject gone)
    {
        if (gone.GetComponent<IRespawnOnKill>() is { } comesBack)
        {
            comesBack.Respawn();
            return;
        }

        gone.SetActive(false);
    }

    protected override void LateUpdate()
    {
        if (GetComponent<Collider>() is not { Enabled: true } volume)
        {
            return;
        }

        var bounds = volume.Bounds;
        World.FindObjectsOfType(bodies);
        foreach (var body in bodies)
        {
            var p = body.Node.Position;
            var over = p.X >= bounds.Min.X && p.X <= bounds.Max.X && p.Z >= bounds.Min.Z && p.Z <= bounds.Max.Z;
            if (!body.IsKinematic && (p.Y < bounds.Min.Y || (over && p.Y < bounds.Center.Y)))
            {
                Remove(body.SceneObject);
            }
        }

        bodies.Clear();
    }
}
