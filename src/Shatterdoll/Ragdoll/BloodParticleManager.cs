using System.Numerics;
using Shatterdoll.Engine;

namespace Shatterdoll;

/// <summary>
/// The level's one blood emitter, on the object named "BloodManager": every hit moves the
/// emitter to the struck body part and bursts a number of particles that follows the damage.
/// Nothing is emitted while blood is switched off.
/// </summary>
public sealed class BloodParticleManager : Component
{
    /// <summary>Name of the scene object that carries the manager; body parts find it by this name.</summary>
    public const string ObjectName = "BloodManager";

    /// <summary>The emitter used for every blood burst. Default none (set in the level).</summary>
    public ParticleEmitter? MeleeBlood;

    /// <summary>Particles per unit of blood amount, 0 to 1. Default 0 (set in the level).</summary>
    public float bloodAmount;

    /// <summary>Moves the emitter to position (world) and emits bloodAmount × amount particles, truncated; nothing with blood off.</summary>
    public void EmitBlood(Vector3 position, float amount)
    {
        if (!Settings.Blood || !IsAlive(MeleeBlood))
        {
            return;
        }

        var count = (int)(bloodAmount * amount);
        MeleeBlood!.Node.Position = position;
        if (count > 0)
        {
            MeleeBlood.Emit(count);
        }
    }
}
