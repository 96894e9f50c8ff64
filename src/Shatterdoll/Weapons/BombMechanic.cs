using Shatterdoll.Engine;

namespace Shatterdoll;

/// <summary>
/// A timed charge (the grenade, the launcher's shell): it explodes <see cref="Fuse"/> seconds
/// after it appears, pushing every body within 5 units and dealing 150 / distance, capped at 50,
/// to each body part there. Its explosion effect is the first particle emitter among its
/// children, hidden until the blast and left in the scene after it.
/// </summary>
public sealed class BombMechanic : Component
{
    /// <summary>Fuse time in seconds.</summary>
    public const float Fuse = 3f;

    private float ttl = Fuse;
    private float acc;
    private float force = 150f;
    private float radius = 5f;
    private ParticleEmitter? explosionEffect;
    private bool exploded;

    /// <summary>Seconds since the bomb appeared.</summary>
    public float Age => acc;

    /// <summary>The explosion effect found when the bomb was made, or null.</summary>
    public ParticleEmitter? ExplosionEffect => explosionEffect;

    protected override void Awake()
    {
        explosionEffect = Explosion.HideEffect(this);
        if (explosionEffect is null)
        {
            Enabled = false;
        }
    }

    protected override void Update()
    {
        acc += Time.DeltaTime;
        if (acc > ttl && !exploded)
        {
            exploded = true;
            Explosion.Detonate(this, explosionEffect, force, radius, overrideDamageLimit: false);
        }
    }
}
