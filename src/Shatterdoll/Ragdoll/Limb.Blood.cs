using System.Numerics;
using Shatterdoll.Engine;

namespace Shatterdoll;

// Blood and the blood sound. The sound throttle is one accumulator for every limb of the run:
// each live limb adds its frame time, so with six body parts it runs six times as fast as the
// clock and six throttle units of it make one unit of real time.
public sealed partial class Limb
{
    // Throttle units the shared accumulator must pass before the next blood sound.
    private const float SoundDelaysPerSplash = 6f;

    // Full volume from a hit of 10 up.
    private const float FullVolumeDamage = 10f;

    private static float soundAcc;
    private bool reportedNoSoundManager;

    /// <summary>The shared blood-sound accumulator; lives for the whole run and is reset only when a blood sound plays.</summary>
    internal static float SoundAccumulator
    {
        get => soundAcc;
        set => soundAcc = value;
    }

    /// <summary>
    /// Bleeds <paramref name="amount"/> × 0.5 at world <paramref name="position"/> and, for hits
    /// above 1 when the shared throttle allows, plays a blood sound at volume min(amount / 10, 1).
    /// </summary>
    public void Damage(int amount, Vector3 position)
    {
        if (IsAlive(bloodManager))
        {
            bloodManager!.EmitBlood(position, amount * 0.5f);
        }

        if (amount <= 1 || soundAcc <= soundDelay * SoundDelaysPerSplash)
        {
            return;
        }

        if (SoundManager.Instance is not { } sounds)
        {
            ReportNoSoundManager();
            return;
        }

        sounds.PlayBloodSound(MathF.Min(amount / FullVolumeDamage, 1f));
        soundAcc = 0f;
    }

    private void ReportNoSoundManager()
    {
        if (!reportedNoSoundManager)
        {
            reportedNoSoundManager = true;
            Log.Error($"Limb '{Name}' found no SoundManager in the level, so its hits are silent; add the game's sound manager (templates/Sound/GameSoundManager).", this);
        }
    }
}
