/*
 * Builds a world with a NullAudioDevice behind its AudioSystem, adds a SoundManager with named
 * clips, and runs one 0.02 s frame so the manager has started before a test calls it. With
 * withSource false no AudioSource is added and Source stays null, which lets a test provoke the
 * missing-source error.
 */
using Shatterdoll.Engine;

namespace Shatterdoll.Tests.Audio;

/// <summary>A world on a recording audio device with a started sound manager whose clips are named as in the content.</summary>
internal sealed class EffectsFixture : IDisposable
{
    public EffectsFixture(bool withSource = true)
    {
        World = new World();
        World.AddSystem(new AudioSystem(Device));
        var obj = new SceneObject(World, "SoundManager");
        if (withSource)
        {
            Source = obj.AddComponent<AudioSource>();
            Source.playOnAwake = false;
        }

        Manager = obj.AddComponent<SoundManager>();
        Manager.ExplosionSound = Clip("Explosion");
        Manager.BloodSounds = [Clip("Blood1"), Clip("Blood2"), Clip("Blood3")];
        Manager.LimbRemovalSound = Clip("LimbRemoval");
        Manager.GunSound = Clip("Pistol");
        Manager.RifleSound = Clip("Rifle");
        Manager.ShotgunSound = Clip("Shotgun");
        Manager.MachineGunSound = Clip("MachineGun");
        World.RunFrame(0.02f);
    }

    public World World { get; }

    public NullAudioDevice Device { get; } = new();

    public AudioSource? Source { get; }

    public SoundManager Manager { get; }

    /// <summary>
    /// Property initialisers run before the constructor body, so errors logged while the world is
    /// being built and started are recorded too.
    /// </summary>
    public LogRecorder Log { get; } = Shatterdoll.Engine.Log.Record();

    /// <summary>A silent one-second clip (1 kHz mono).</summary>
    public static AudioClip Clip(string name) => AudioClip.Create(name, new float[1000], 1, 1000);

    public void Dispose()
    {
        Log.Dispose();
        World.Dispose();
    }
}
