using System.Numerics;
using Shatterdoll.Engine;

namespace Shardwell;

// The hit sound: one of the configured clips from the destruction sound pool, at the hit point,
// louder for harder hits.
public sealed partial class VoxelObject
{
    /// <summary>Tag the hit sounds are played under in the pool.</summary>
    public const string HitSoundAuth = "Game";

    /// <summary>Volume factor of a hit: strength / volumeScale, kept within 0.1 to 2.</summary>
    public static float HitVolume(float strength, float volumeScale)
    {
        var v = strength / volumeScale;
        if (v < 0.1f)
        {
            v = 0.1f;
        }

        if (v > 2f)
        {
            v = 2f;
        }

        return v;
    }

    private void PlayHitSound(float relativeVel, Vector3 point)
    {
        var clips = destructionSS?.collisionClip;
        if (clips is null || clips.Length == 0)
        {
            return;
        }

        var name = clips[Rng.Range(0, clips.Length)];
        var volume = HitVolume(relativeVel, destructionSS!.soundVolumeScale);
        if (Pool() is { } pool && name is not null)
        {
            pool.Play(name, HitSoundAuth, true, point, true, volume);
        }
    }

    private bool HasSoundPool() => Pool() is not null;

    // The pool of this world; one left behind by a world that has shut down does not count.
    private SoundManager? Pool() =>
        SoundManager.instance is { IsDestroyed: false } pool && ReferenceEquals(pool.World, World) ? pool : null;
}
