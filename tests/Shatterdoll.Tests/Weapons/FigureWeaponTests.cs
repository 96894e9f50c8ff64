using System.Numerics;
using Shatterdoll.Engine;
using Shatterdoll.Tests.Play;

namespace Shatterdoll.Tests.Weapons;

/// <summary>The firearms and explosives as they ship, dropped into Level 1 where the weapon menu drops them, against the shipped figure.</summary>
public sealed class FigureWeaponTests
{
    /// <summary>
    /// Weapon, and whether it must take voxels off a fresh figure. A single grenade cannot: it deals
    /// at most 50 to a part, and a part loses voxels only once its store passes 50; it must hurt
    /// every part its blast reaches (the near leg, arm and torso at least). The grenade launcher's
    /// shells are such grenades: whether a second one lands near the same parts depends on where
    /// the first one threw the figure, so it is held to the grenade's mark.
    /// </summary>
    public static TheoryData<string, bool> Weapons => new()
    {
        { "Pistol", true },
        { "Shotgun", true },
        { "Rifle", true },
        { "MachineGun", true },
        { "GrenadeLauncher", false },
        { "RocketLauncher", true },
        { "Grenade", false },
    };

    [Theory]
    [MemberData(nameof(Weapons))]
    public void Dropped_where_the_menu_drops_it_the_weapon_hurts_the_figure(string weapon, bool breaks)
    {
        using var play = new Level1Play();
        var voxels = play.Limbs.Select(l => l.VoxelObject!).ToList();
        var before = voxels.Sum(v => v.GetVoxelCount());
        var camera = Camera.Main!.Node.Position;
        play.Spawn(weapon, new Vector3(camera.X + 4f, camera.Y + 2f, 0f));

        bool Hurt() => breaks ? voxels.Sum(v => v.GetVoxelCount()) < before : play.Limbs.Count(l => l.VoxelDestroyDamage > 0f) >= 3;
        for (var t = 0f; t < 15f && !Hurt(); t += Level1Play.Step)
        {
            play.Frame();
        }

        Assert.True(Hurt(), $"{weapon} left the figure whole: {before - voxels.Sum(v => v.GetVoxelCount())} voxels off, stores {string.Join(", ", play.Limbs.Select(l => l.VoxelDestroyDamage))}");
        Assert.Empty(play.Log.Errors);
    }
}
