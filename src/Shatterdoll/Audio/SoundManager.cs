using Shatterdoll.Engine;

namespace Shatterdoll;

/// <summary>
/// The level's sound effects: explosions, blood splashes, a limb tearing off and gunshots, each a
/// fire-and-forget one-shot through the audio source on this object, at a pitch drawn anew from
/// 0.9 to 1.1 per effect so that repeated hits never sound the same. Because the pitch belongs to
/// the shared source, a new effect retunes those still sounding. Breaking voxels are heard
/// through the destruction sound pool (<see cref="Shardwell.SoundManager"/>) instead.
/// </summary>
public sealed class SoundManager : Component
{
    private const float MinPitch = 0.9f;
    private const float MaxPitch = 1.1f;

    /// <summary>The level's sound manager once it has started; null in a level without one (callers then skip their sound).</summary>
    public static SoundManager? Instance;

    /// <summary>The audio source every effect plays through: the one on this object, taken when the manager starts.</summary>
    public AudioSource? source;

    /// <summary>Explosion of a bomb or rocket. Default none.</summary>
    public AudioClip? ExplosionSound;

    /// <summary>Blood splash variants, one picked at random per splash. Default none.</summary>
    public AudioClip[] BloodSounds = [];

    /// <summary>A limb tearing off. Default none.</summary>
    public AudioClip? LimbRemovalSound;

    /// <summary>Pistol shot. Default none.</summary>
    public AudioClip? GunSound;

    /// <summary>Rifle shot. Default none.</summary>
    public AudioClip? RifleSound;

    /// <summary>Shotgun shot. Default none.</summary>
    public AudioClip? ShotgunSound;

    /// <summary>Machine-gun shot: short and light, as it fires several times a second. Default none.</summary>
    public AudioClip? MachineGunSound;

    private bool reportedNoSource;
    private bool reportedNoBlood;

    /// <summary>A bomb or rocket explodes.</summary>
    public void PlayExplosionSound() => PlayEffect(ExplosionSound, 1f);

    /// <summary>A random blood splash at volumeScale (0..1) of the source's volume.</summary>
    public void PlayBloodSound(float volumeScale)
    {
        if (BloodSounds is not { Length: > 0 })
        {
            if (!reportedNoBlood)
            {
                reportedNoBlood = true;
                Log.Error($"SoundManager on '{Name}' has no blood sounds, so blood splashes are silent; add clips to BloodSounds.", this);
            }

            return;
        }

        // The clip is drawn before the pitch.
        var clip = BloodSounds[Rng.Range(0, BloodSounds.Length)];
        PlayEffect(clip, volumeScale);
    }

    /// <summary>A limb tears off.</summary>
    public void PlayLimbRemovalSound() => PlayEffect(LimbRemovalSound, 1f);

    /// <summary>A pistol shot.</summary>
    public void PlayGunSound() => PlayEffect(GunSound, 1f);

    /// <summary>A rifle shot.</summary>
    public void PlayRifleSound() => PlayEffect(RifleSound, 1f);

    /// <summary>A shotgun shot.</summary>
    public void PlayShotgunSound() => PlayEffect(ShotgunSound, 1f);

    /// <summary>A machine-gun shot.</summary>
    public void PlayMachineGunSound() => PlayEffect(MachineGunSound, 1f);

    protected override void Start()
    {
        Instance = this;
        source = GetComponent<AudioSource>();
        if (source is null)
        {
            ReportNoSource();
        }
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    private void PlayEffect(AudioClip? clip, float volumeScale)
    {
        // Called before Start (straight after the manager is made), the source is found here.
        if (!IsAlive(source))
        {
            source = GetComponent<AudioSource>();
            if (source is null)
            {
                ReportNoSource();
                return;
            }
        }

        source!.pitch = Rng.Range(MinPitch, MaxPitch);
        source.PlayOneShot(clip, volumeScale);
    }

    private void ReportNoSource()
    {
        if (!reportedNoSource)
        {
            reportedNoSource = true;
            Log.Error($"SoundManager on '{Name}' has no AudioSource on its object, so sound effects are silent; add an AudioSource next to it.", this);
        }
    }
}
