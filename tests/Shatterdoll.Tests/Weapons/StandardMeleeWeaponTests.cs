/*
 * Strikes parts and other objects with the melee weapon templates and checks the damage, blood,
 * camera shake and contact point of a blow. Damage follows impact speed × the part's mass ×
 * DamageMultiplier, is cut to a whole number and stops at 50. Tests add the part first and then
 * launch a weapon, often through SwingBat, which sets the multiplier to 1 to keep the sums plain.
 * A new MeleeScene for each test keeps stores, particles and logs apart.
 */
using System.Numerics;
using Shatterdoll.Engine;

namespace Shatterdoll.Tests.Weapons;

public sealed class StandardMeleeWeaponTests : IDisposable
{
    private readonly MeleeScene scene = new();

    public void Dispose() => scene.Dispose();

    [Theory]
    [InlineData(10f, 20)]
    [InlineData(30f, 50)]
    [InlineData(0.2f, 0)]
    public void A_bat_swung_into_a_2_kg_part_deals_speed_times_mass_capped_at_50(float speed, int expected)
    {
        // With a mass of 2 the cases give 10 × 2 = 20, 30 × 2 = 60 capped to 50, and 0.2 × 2 =
        // 0.4, which counts as 0.
        var part = scene.Part("torso", Vector3.Zero, mass: 2f, size: new Vector3(0.4f, 0.5f, 0.4f));
        var bat = SwingBat(speed);

        // Loss of speed marks the contact, which also works for the case that deals no damage.
        Assert.True(scene.RunUntil(() => bat.Velocity.X < speed));

        Assert.Equal(expected, part.VoxelDestroyDamage);
        Assert.Equal(expected > 0 ? expected : 0, scene.Blood.ParticleCount);
        Assert.Empty(scene.Log.Errors);
    }

    [Fact]
    public void A_blow_below_one_still_occupies_the_camera_shake_for_a_tenth_of_a_second()
    {
        scene.Part("torso", Vector3.Zero, mass: 2f, size: new Vector3(0.4f, 0.5f, 0.4f));
        var bat = SwingBat(0.2f);
        Assert.True(scene.RunUntil(() => scene.Shake.IsShaking));
        var start = scene.Camera.LocalPosition;

        // A tenth of a second is five frames: after two the shake still runs, after six it is
        // over. The camera stays where it was, since a blow of 0 gives the shake no strength.
        scene.World.RunFrames(2, MeleeScene.Step);
        Assert.True(scene.Shake.IsShaking);
        Assert.Equal(start, scene.Camera.LocalPosition);
        scene.World.RunFrames(4, MeleeScene.Step);
        Assert.False(scene.Shake.IsShaking);
        Assert.Empty(scene.Device.Plays);
        Assert.True(bat.Velocity.X < 0.2f);
    }

    [Fact]
    public void A_blow_lands_at_the_first_contact_on_the_struck_face_facing_the_weapon()
    {
        var part = scene.Part("torso", Vector3.Zero, mass: 2f, size: new Vector3(0.4f, 0.5f, 0.4f), probe: true);
        // A store of 49 plus a blow of about 5 × 2 = 10 passes 50, so the probe logs the
        // destruction step that carries point and normal.
        part.Damage(49, Vector3.Zero, Vector3.UnitY, false);
        SwingBat(5f);

        Assert.True(scene.RunUntil(() => scene.Destructions().Count > 0));

        var (point, normal) = scene.Destructions()[0];
        // Midway between the surfaces, found overlapping by up to a step's travel (0.1).
        Assert.InRange(point.X, -0.3f, -0.1f);
        Assert.InRange(point.Y, -0.3f, 0.3f);
        // The bat comes from the left, so the struck face looks along -x.
        Assert.Equal(-Vector3.UnitX, normal);
    }

    [Fact]
    public void Resting_on_a_part_deals_nothing_more_and_a_new_contact_deals_again()
    {
        // The part stands on the floor and the anvil is dropped on it from 0.3 units.
        scene.Wall(new Vector3(0f, -0.5f, 0f), new Vector3(4f, 1f, 4f));
        // The floor's top is at y = 0 and the part is 0.6 high, so a centre at 0.3 rests it
        // exactly on the floor.
        var part = scene.Part("torso", new Vector3(0f, 0.3f, 0f), mass: 2f);
        part.GetComponent<RigidBody>()!.UseGravity = true;
        var anvil = scene.Place("Anvil", new Vector3(0f, 1.5f, 0f), gravity: true);
        var body = anvil.GetComponent<RigidBody>()!;

        Assert.True(scene.RunUntil(() => part.VoxelDestroyDamage > 0));
        var first = part.VoxelDestroyDamage;
        // About 2.4 units/s × 2 kg × the shipped 0.6.
        Assert.InRange(first, 2, 4);

        scene.World.RunFor(1f, MeleeScene.Step);
        Assert.Equal(first, part.VoxelDestroyDamage);
        // The anvil rests with its origin 0.6 above the part's top at 0.6. This confirms that it
        // lay on the part while the store stayed the same.
        Assert.Equal(1.2f, body.Position.Y, 0.05f);

        // Lifting the body to its first height ends the contact, and zero speed makes the second
        // fall like the first, so the same range applies.
        body.Position = new Vector3(0f, 1.5f, 0f);
        body.Velocity = Vector3.Zero;
        Assert.True(scene.RunUntil(() => part.VoxelDestroyDamage > first));
        Assert.InRange(part.VoxelDestroyDamage - first, 2, 4);
        Assert.Empty(scene.Log.Errors);
    }

    [Fact]
    public void A_weapon_of_two_colliders_hitting_a_part_with_both_strikes_once()
    {
        // The bat meets the part along its whole length: barrel and handle touch in the same step.
        var part = scene.Part("torso", Vector3.Zero, mass: 2f, size: new Vector3(0.4f, 2f, 0.4f));
        var bat = scene.Place("BaseballBat", new Vector3(-0.4f, 0f, 0f));
        bat.GetComponent<StandardMeleeWeapon>()!.DamageMultiplier = 1f;
        bat.GetComponent<RigidBody>()!.Velocity = new Vector3(10f, 0f, 0f);

        Assert.True(scene.RunUntil(() => part.VoxelDestroyDamage > 0));

        // One blow is 10 × 2 = 20; counting both colliders would give 40.
        Assert.Equal(20, part.VoxelDestroyDamage);
    }

    [Fact]
    public void Contacts_with_anything_but_a_body_part_are_ignored()
    {
        var crate = new SceneObject(scene.World, "Crate");
        crate.Node.Position = new Vector3(2f, 0f, 0f);
        crate.AddComponent<RigidBody>().UseGravity = false;
        crate.AddComponent<BoxCollider>().Size = new Vector3(0.4f);
        scene.Wall(new Vector3(-2f, 0f, 0f), new Vector3(0.4f, 2f, 2f));
        // The axe flies left into a wall without a body, the pickaxe right into a crate whose body
        // has no Limb.
        var left = scene.Place("Axe", new Vector3(-1f, 0f, 0f));
        left.GetComponent<RigidBody>()!.Velocity = new Vector3(-10f, 0f, 0f);
        var right = scene.Place("Pickaxe", new Vector3(1f, 0f, 0f));
        right.GetComponent<RigidBody>()!.Velocity = new Vector3(10f, 0f, 0f);

        scene.World.RunFor(0.5f, MeleeScene.Step);

        // The absence of blood means something only if a contact took place, so the crate must
        // have been moved.
        Assert.True(crate.GetComponent<RigidBody>()!.Velocity.X > 0.5f, "the pickaxe reached the crate");
        Assert.Equal(0, scene.Blood.ParticleCount);
        Assert.False(scene.Shake.IsShaking);
        Assert.Empty(scene.Log.Errors);
    }

    /// <summary>
    /// A bat level with a part of 0.4 × 0.5 × 0.4 at the origin, only its barrel (the upper half)
    /// at the part's height, moving along +x so that the first step ends with its barrel 0.01 into
    /// the part: a fast swing is met before it can pass through.
    /// </summary>
    private RigidBody SwingBat(float speed)
    {
        const float barrelHalfWidth = 0.375f;
        // The barrel's front starts one step's travel short of 0.01 inside the face at -0.2. At 10
        // units/s that is -0.19 - 0.2 = -0.39, which puts the bat's origin at -0.765.
        var lead = -0.2f + 0.01f - (speed * MeleeScene.Step);
        var placed = scene.Place("BaseballBat", new Vector3(lead - barrelHalfWidth, -0.3f, 0f));
        // The worked figures are for a multiplier of 1.
        placed.GetComponent<StandardMeleeWeapon>()!.DamageMultiplier = 1f;
        var bat = placed.GetComponent<RigidBody>()!;
        bat.Velocity = new Vector3(speed, 0f, 0f);
        // Dropping earlier messages leaves only those of the swing for the checks that follow.
        scene.Log.Clear();
        return bat;
    }
}
