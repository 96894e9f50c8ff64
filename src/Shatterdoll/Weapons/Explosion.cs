using System.Numerics;
using Shatterdoll.Engine;

namespace Shatterdoll;

/// <summary>
/// What bombs and rockets share: their hidden explosion effect, and the blast itself (shake,
/// effect let loose into the scene, push and damage by distance on every body in range, sound).
/// </summary>
internal static class Explosion
{
    /// <summary>Multiple of an explosive's force that the physics push on each body gets.</summary>
    public const float PushPerForce = 15f;

    /// <summary>
    /// The nearest a body part's node counts as lying to the centre when its damage is worked out:
    /// a part whose node sits at the centre takes force / 0.5 instead of a division by zero.
    /// </summary>
    public const float MinimumDistance = 0.5f;

    /// <summary>
    /// Fastest a blast sends a body off, in units per second. The push is a force over one physics
    /// step, so a light body (a debris cube of a tenth of a kilogram) would leave at hundreds of
    /// units a second, through floors and out of the level; the push on such bodies is cut to this
    /// speed. Body parts and weapons weigh enough never to reach it.
    /// </summary>
    public const float MaxBlastSpeed = 40f;

    private const float NormalEpsilon = 1e-5f;

    /// <summary>The first particle emitter below the explosive, hidden until the blast; null (logged) when there is none.</summary>
    public static ParticleEmitter? HideEffect(Component explosive)
    {
        ParticleEmitter? effect = null;
        foreach (var emitter in explosive.GetComponentsInChildren<ParticleEmitter>(includeInactive: true))
        {
            if (emitter.SceneObject != explosive.SceneObject)
            {
                effect = emitter;
                break;
            }
        }

        if (effect is null)
        {
            Log.Error($"{explosive.GetType().Name} on '{explosive.Name}' has no particle emitter among its children for its explosion; it stays harmless.", explosive);
            return null;
        }

        effect.SceneObject.SetActive(false);
        return effect;
    }

    /// <summary>
    /// Blows up <paramref name="explosive"/> at its position: heavy shake, the effect left behind
    /// in the scene, the push of <paramref name="force"/> × 15 on every body within
    /// <paramref name="radius"/>, damage of force / distance to each body part there, the
    /// explosion sound, and the explosive removed.
    /// </summary>
    public static void Detonate(Component explosive, ParticleEmitter? effect, float force, float radius, bool overrideDamageLimit)
    {
        var centre = explosive.Node.Position;
        CameraShake.ShakeCameraHeavy();
        if (effect is not null && SceneObject.IsAlive(effect.SceneObject))
        {
            effect.Node.SetParent(null, worldPositionStays: true);
            effect.SceneObject.SetActive(true);
        }

        foreach (var collider in Physics.OverlapSphere(centre, radius))
        {
            if (collider.AttachedRigidBody is not { } body)
            {
                continue;
            }

            var push = MathF.Min(force * PushPerForce, body.Mass * MaxBlastSpeed / Time.FixedDeltaTime);
            body.AddExplosionForce(push, centre, radius, 0f, ForceMode.Force);
            var limb = body.SceneObject.GetComponent<Limb>();
            if (!Component.IsAlive(limb))
            {
                // A player's own model takes the blow a body part would.
                if (body.SceneObject.GetComponent<ImpactBreak>() is { } prop)
                {
                    var (blow, away) = DamageAt(force, centre, collider.Bounds.Center);
                    prop.Strike(blow, collider.ClosestPoint(centre), away, overrideDamageLimit);
                }

                continue;
            }

            var (amount, normal) = DamageAt(force, centre, limb!.Node.Position);

            // The part breaks where the blast meets it: the point of this collider nearest the
            // centre, not the centre itself, which may lie a unit or more off its surface.
            limb.Damage(amount, collider.ClosestPoint(centre), normal, overrideDamageLimit);
        }

        if (SoundManager.Instance is { } sounds)
        {
            sounds.PlayExplosionSound();
        }
        else
        {
            Log.Error($"{explosive.GetType().Name} on '{explosive.Name}' found no SoundManager in the level, so it explodes silently; add the game's sound manager (templates/Sound/GameSoundManager).", explosive);
        }

        explosive.World.Destroy(explosive.SceneObject);
    }

    /// <summary>
    /// Damage to a body part whose node lies at <paramref name="part"/>: force / distance,
    /// truncated, with the distance taken as at least <see cref="MinimumDistance"/>; and the unit
    /// vector from the centre to the node (zero when they coincide).
    /// </summary>
    public static (int Amount, Vector3 Normal) DamageAt(float force, Vector3 centre, Vector3 part)
    {
        var away = part - centre;
        var distance = away.Length();
        var normal = distance > NormalEpsilon ? away / distance : Vector3.Zero;
        return ((int)(force / MathF.Max(distance, MinimumDistance)), normal);
    }
}
