/*
 * Fires the pistol template in a FirearmScene and checks its timing, its hits on parts, props and
 * walls, its misses, sounds and error messages. The gun needs an object named
 * PistolMechanic.TargetName when it starts, so tests add that part before running frames. Most
 * then use FireFirstShot, which ends just after the first shot while its flash can still be
 * counted. Level puts the firing line at a known height, so hit positions follow from the box
 * sizes.
 */
using System.Numerics;
using Shatterdoll.Engine;

namespace Shatterdoll.Tests.Weapons;

public sealed class PistolMechanicTests
{
    // A quarter second is exact in binary, so the timer's comparisons land where they should.
    private const float Quarter = 0.25f;

    /// <summary>
    /// Four units left of the origin, so a target at (0, 1, 0) is straight ahead along +x.
    /// </summary>
    private static readonly Vector3 GunAt = new(-4f, 1f, 0f);

    /// <summary>A pistol from its template at GunAt, already facing world point target, and the "torso" part the level needs.</summary>
    private static (SceneObject Gun, PistolMechanic Mechanic, Limb Torso) Pistol(FirearmScene f, Vector3 target, Vector3? torsoAt = null)
    {
        // The part is kinematic, so a shot's push cannot move it out of line.
        var torso = f.Scene.Part(PistolMechanic.TargetName, torsoAt ?? target, kinematic: true);
        var gun = Level(f.Place("Weapons/Prefabs/Pistol", GunAt, Rotation.LookRotation(target - GunAt)));
        return (gun, gun.GetComponent<PistolMechanic>()!, torso);
    }

    /// <summary>Moves a gun facing along x up or down so that its firing line runs at the height of GunAt.</summary>
    private static SceneObject Level(SceneObject gun)
    {
        // The flash marks the firing line. The gun moves by the gap between GunAt's height and the
        // flash's, which leaves x, z and the facing unchanged.
        gun.Node.Position += new Vector3(0f, GunAt.Y - gun.Node.Find(PistolMechanic.FlashName)!.Position.Y, 0f);
        return gun;
    }

    /// <summary>Runs to the first shot, which falls in a short frame so its flash is still alive, then one more short frame for its push to act.</summary>
    private static void FireFirstShot(FirearmScene f)
    {
        // Four quarter frames bring the timer to exactly 1 s, which is not yet past Delay, so the
        // shot falls in the first short frame.
        f.Run(4, Quarter);
        f.Run(3, MeleeScene.Step);
    }

    [Fact]
    public void The_first_shot_comes_at_the_first_frame_after_more_than_Delay_and_the_next_one_Delay_later()
    {
        using var f = new FirearmScene();
        var (_, gun, _) = Pistol(f, new Vector3(0f, 1f, 0f));
        Assert.Equal(1f, gun.Delay);

        // After four frames the timer equals Delay, which is not enough, and the fifth frame fires
        // at 1.25 s. The extra 0.25 s is not carried over: otherwise the fourth frame after the
        // shot would already fire again.
        f.Run(4, Quarter);
        Assert.Equal(0, gun.ShotsFired);
        f.Run(1, Quarter);
        Assert.Equal(1, gun.ShotsFired);
        Assert.Equal(1, f.Plays("Pistol"));
        f.Run(4, Quarter);
        Assert.Equal(1, gun.ShotsFired);
        f.Run(1, Quarter);
        Assert.Equal(2, gun.ShotsFired);
    }

    [Fact]
    public void A_hit_on_a_body_part_deals_the_guns_damage_uncapped_sprays_at_the_hit_and_pushes_the_part()
    {
        using var f = new FirearmScene();
        // Unlike the part the Pistol helper makes, this one is not kinematic, so the push can show
        // in its velocity.
        var torso = f.Scene.Part(PistolMechanic.TargetName, new Vector3(0f, 1f, 0f));
        var gun = Level(f.Place("Weapons/Prefabs/Pistol", GunAt, Rotation.LookRotation(Vector3.UnitX)));
        var mechanic = gun.GetComponent<PistolMechanic>()!;
        // 80 lies above the 50 at which a melee blow is capped, so a cap would show. The part has
        // no voxel object, so the whole amount stays in its store.
        mechanic.Damage = 80;

        FireFirstShot(f);

        Assert.Equal(1, mechanic.ShotsFired);
        Assert.Equal(80f, torso.VoxelDestroyDamage);
        Assert.Equal(PistolMechanic.HitSprayParticles, mechanic.hitParticles!.ParticleCount);
        // The torso is 0.4 wide around x = 0, so its near face is at -0.2. The last argument
        // compares to one decimal place.
        Assert.Equal(-0.2f, mechanic.hitParticles.Node.Position.X, 1);
        Assert.True(torso.rb!.Velocity.X > 0.1f, $"the torso is pushed along the shot, {torso.rb.Velocity}");
    }

    [Fact]
    public void A_prop_is_pushed_and_sprayed_but_not_hurt_and_a_wall_only_sprayed()
    {
        using var f = new FirearmScene();
        // The torso stands behind the crate on the same line, so a shot that went through would
        // show in its store.
        var torso = f.Scene.Part(PistolMechanic.TargetName, new Vector3(0f, 1f, 0f));
        var prop = new SceneObject(f.World, "Crate");
        prop.Node.Position = new Vector3(-1.5f, 1f, 0f);
        var body = prop.AddComponent<RigidBody>();
        body.UseGravity = false;
        prop.AddComponent<BoxCollider>().Size = new Vector3(0.4f);
        var gun = Level(f.Place("Weapons/Prefabs/Pistol", GunAt, Rotation.LookRotation(Vector3.UnitX))).GetComponent<PistolMechanic>()!;

        FireFirstShot(f);

        Assert.Equal(PistolMechanic.HitSprayParticles, gun.hitParticles!.ParticleCount);
        // The crate's centre at -1.5 less half its width of 0.4 gives -1.7.
        Assert.Equal(-1.7f, gun.hitParticles.Node.Position.X, 1);
        Assert.True(body.Velocity.X > 0.1f, $"the crate is pushed, {body.Velocity}");
        Assert.Equal(0f, torso.VoxelDestroyDamage);

        f.World.DestroyImmediate(prop);
        var wall = f.Scene.Wall(new Vector3(-1.5f, 1f, 0f), new Vector3(0.2f, 3f, 3f));
        // Clearing the emitter makes the next count cover the wall's spray alone.
        gun.hitParticles.Clear();
        // With the two short frames already run since the first shot, this makes 52 frames of 0.02
        // s, or 1.04 s, just enough for the second shot.
        f.Run(50, MeleeScene.Step);

        Assert.Equal(2, gun.ShotsFired);
        Assert.Equal(PistolMechanic.HitSprayParticles, gun.hitParticles.ParticleCount);
        // The wall is 0.2 thick, so its near face is at -1.5 - 0.1 = -1.6.
        Assert.Equal(-1.6f, gun.hitParticles.Node.Position.X, 1);
        Assert.NotNull(wall);
        Assert.Equal(0f, torso.VoxelDestroyDamage);
        Assert.Empty(f.Scene.Log.Errors);
    }

    [Fact]
    public void Without_its_target_the_gun_keeps_firing_along_its_line_and_a_miss_still_flashes_sounds_recoils_and_streaks()
    {
        using var f = new FirearmScene();
        var (gun, mechanic, torso) = Pistol(f, new Vector3(0f, 1f, 0f));
        // The gun must run one frame with its target present. A gun that starts without one
        // reports an error and does not fire.
        f.Run(1, MeleeScene.Step);
        f.World.DestroyImmediate(torso.SceneObject);

        // Stopping in the very frame of the shot keeps the flash and the streak fresh enough to
        // read.
        Assert.True(f.Scene.RunUntil(() => mechanic.ShotsFired == 1, 100));
        var turned = gun.Node.Rotation;

        Assert.Equal(1, mechanic.ShotsFired);
        Assert.Equal(PistolMechanic.FlashParticles, mechanic.mFlash!.ParticleCount);
        Assert.Equal(0, mechanic.hitParticles!.ParticleCount);
        Assert.Equal(1, f.Plays("Pistol"));
        // The shot's direction has length 1.5, not 1, and lies in the x-y plane.
        Assert.Equal(1.5f, mechanic.direction.Length(), 3);
        Assert.Equal(0f, mechanic.direction.Z);
        Assert.True(Vector3.Dot(gun.GetComponent<RigidBody>()!.Velocity, mechanic.direction) < 0f, "the gun kicks back against its shot");
        var tracer = gun.GetComponentInChildren<ShotTracer>()!;
        Assert.True(tracer.Showing);
        Assert.Equal(tracer.missLength, Vector3.Distance(tracer.Line.From, tracer.Line.To), 3);
        f.Run(25, MeleeScene.Step);
        Assert.True(Rotation.Angle(turned, gun.Node.Rotation) < 1f, "nothing turns it any more");
    }

    [Fact]
    public void A_gun_whose_barrel_and_muzzle_differ_only_in_z_shoots_nothing_and_does_not_recoil()
    {
        using var f = new FirearmScene();
        var (gun, mechanic, torso) = Pistol(f, new Vector3(0f, 1f, 0f), torsoAt: new Vector3(0f, 1f, 0f));
        // Facing +z leaves barrel and muzzle with no difference in x or y. The direction drops z,
        // so it comes out as zero, and with it the ray and the recoil.
        gun.Node.Rotation = Quaternion.Identity;
        // Without this the gun would turn back towards the torso and regain a direction.
        mechanic.rotationSpeed = 0f;
        // This part stands 4 units ahead in z, where it could catch a shot that followed the gun's
        // facing.
        var prop = f.Scene.Part("Target", GunAt + new Vector3(0f, 0.45f, 4f));

        FireFirstShot(f);

        Assert.Equal(1, mechanic.ShotsFired);
        Assert.Equal(Vector3.Zero, mechanic.direction);
        Assert.Equal(PistolMechanic.FlashParticles, mechanic.mFlash!.ParticleCount);
        Assert.Equal(0, mechanic.hitParticles!.ParticleCount);
        Assert.Equal(Vector3.Zero, gun.GetComponent<RigidBody>()!.Velocity);
        Assert.Equal(0f, prop.VoxelDestroyDamage);
        Assert.Equal(0f, torso.VoxelDestroyDamage);
    }

    [Theory]
    [InlineData(PistolMechanic.Type.PISTOL, "Pistol")]
    [InlineData(PistolMechanic.Type.RIFLE, "Rifle")]
    [InlineData(PistolMechanic.Type.SHOTGUN, "Shotgun")]
    [InlineData(PistolMechanic.Type.MACHINEGUN, "MachineGun")]
    public void Each_kind_plays_its_own_shot_sound(PistolMechanic.Type type, string clip)
    {
        using var f = new FirearmScene();
        var (_, mechanic, _) = Pistol(f, new Vector3(0f, 1f, 0f));
        mechanic.type = type;

        FireFirstShot(f);

        Assert.Equal(1, f.Plays(clip));
        // Counting the four clips together shows that no other gun sound played beside the
        // expected one.
        Assert.Equal(1, f.Scene.Device.Plays.Count(p => p.Clip.Name is "Pistol" or "Rifle" or "Shotgun" or "MachineGun"));
    }

    [Fact]
    public void A_gun_missing_a_part_or_its_target_says_so_once_and_stays_still()
    {
        using var f = new FirearmScene();
        // No torso is added in this test, so both guns lack a target, yet the first reports only
        // its missing flash.
        var gun = f.Place("Weapons/Prefabs/Pistol", GunAt);
        f.World.DestroyImmediate(gun.Node.Find(PistolMechanic.FlashName)!.SceneObject);
        var blind = f.Place("Weapons/Prefabs/Pistol", GunAt + new Vector3(0f, 2f, 0f));

        // Five seconds cover several delays, so a message repeated per frame or per shot would
        // raise the count above two.
        f.Run(20, Quarter);

        var errors = f.Scene.Log.Errors.ToList();
        Assert.Equal(2, errors.Count);
        Assert.Contains("a child \"MFlash\" with a ParticleEmitter", errors[0], StringComparison.Ordinal);
        Assert.Contains("no object named \"torso\"", errors[1], StringComparison.Ordinal);
        Assert.Equal(0, gun.GetComponent<PistolMechanic>()!.ShotsFired + blind.GetComponent<PistolMechanic>()!.ShotsFired);
    }
}
