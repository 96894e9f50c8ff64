/*
 * Loads the sound manager from the packed content instead of building one in code, starts it with
 * one frame, and plays each effect once through SoundManager.Instance. The order of the calls
 * matters, because the recorded plays are compared by position.
 */
using Shatterdoll.Engine;

namespace Shatterdoll.Tests.Audio;

public sealed class SoundManagerTemplateTests : IDisposable
{
    /// <summary>
    /// Held for the whole test, since Resources.Load needs the content, and released in Dispose.
    /// </summary>
    private readonly PackedFilesScope content = new();

    public void Dispose() => content.Dispose();

    [Fact]
    public void The_content_manager_plays_the_game_sounds_through_a_silent_2D_source()
    {
        using var world = new World();
        var device = new NullAudioDevice();
        world.AddSystem(new AudioSystem(device));

        var manager = world.Instantiate(Resources.Load<SceneObject>("Sound/GameSoundManager")!).GetComponent<SoundManager>()!;
        world.RunFrame(0.02f);

        Assert.Same(manager, SoundManager.Instance);
        Assert.Empty(device.Plays);
        Assert.Equal(0f, manager.source!.spatialBlend);
        SoundManager.Instance!.PlayExplosionSound();
        SoundManager.Instance.PlayBloodSound(1f);
        SoundManager.Instance.PlayLimbRemovalSound();
        SoundManager.Instance.PlayGunSound();
        SoundManager.Instance.PlayRifleSound();
        SoundManager.Instance.PlayShotgunSound();
        SoundManager.Instance.PlayMachineGunSound();

        var names = device.Plays.Select(p => p.Clip.Name).ToList();
        Assert.Equal(7, names.Count);
        // Index 1 is the blood splash, whose variant is random, so it is left out here and matched
        // by pattern below.
        Assert.Equal(["Explosion", "LimbRemoval", "Pistol", "Rifle", "Shotgun", "MachineGun"], names.Where((_, i) => i != 1));
        Assert.Matches("^Blood[123]$", names[1]);
        Assert.Equal(["Blood1", "Blood2", "Blood3"], manager.BloodSounds.Select(c => c.Name));
    }
}
