using Shatterdoll.Engine;

namespace Shatterdoll;

/// <summary>
/// A rocket: it explodes the moment its trigger collider touches anything, pushing every body
/// within 5 units and dealing 450 / distance, uncapped, to each body part there. A launcher
/// carries it with its body kinematic and its trigger off, and lets it go.
/// </summary>
public sealed class RocketMechanic : Component
{
    private float force = 450f;
    private float radius = 5f;
    private ParticleEmitter? explosionEffect;
    private bool exploded;

    /// <summary>The explosion effect found when the rocket was made, or null.</summary>
    public ParticleEmitter? ExplosionEffect => explosionEffect;

    protected override void Awake()
    {
        explosionEffect = Explosion.HideEffect(this);
        if (explosionEffect is null)
        {
            Enabled = false;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // Touching several things in one step, it still goes off once.
        if (exploded || !Enabled)
        {
            return;
        }

        exploded = true;
        Explosion.Detonate(this, explosionEffect, force, radius, overrideDamageLimit: true);
    }
}
