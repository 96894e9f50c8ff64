using System.Numerics;
using Shatterdoll.Engine;

namespace Shatterdoll.Tests.Weapons;

/// <summary>
/// The melee tests' level with the shot and explosion sounds on its sound manager, for the
/// firearms and explosives: plays can be counted by clip name.
/// </summary>
internal sealed class FirearmScene : IDisposable
{
    public FirearmScene()
    {
        var sounds = Scene.World.Find("SoundManager")!.GetComponent<SoundManager>()!;
        sounds.GunSound = Clip("Pistol");
        sounds.RifleSound = Clip("Rifle");
        sounds.ShotgunSound = Clip("Shotgun");
        sounds.MachineGunSound = Clip("MachineGun");
        sounds.ExplosionSound = Clip("Explosion");
    }

    public MeleeScene Scene { get; } = new();

    public World World => Scene.World;

    /// <summary>Plays of the named clip so far.</summary>
    public int Plays(string clip) => Scene.Device.Plays.Count(p => p.Clip.Name == clip);

    /// <summary>A copy of a template at a world point, its bodies floating.</summary>
    public SceneObject Place(string path, Vector3 at, Quaternion? rotation = null)
    {
        var template = Resources.Load<SceneObject>(path) ?? throw new InvalidOperationException($"No template {path}");
        var copy = World.Instantiate(template, at, rotation ?? Quaternion.Identity);
        foreach (var body in copy.GetComponentsInChildren<RigidBody>())
        {
            body.UseGravity = false;
        }

        return copy;
    }

    /// <summary>Runs whole frames of <paramref name="dt"/> seconds.</summary>
    public void Run(int frames, float dt)
    {
        for (var i = 0; i < frames; i++)
        {
            World.RunFrame(dt);
        }
    }

    public void Dispose() => Scene.Dispose();

    private static AudioClip Clip(string name) => AudioClip.Create(name, new float[1000], 1, 1000);
}
