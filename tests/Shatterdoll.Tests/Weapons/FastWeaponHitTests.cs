using System.Numerics;
using Shatterdoll.Engine;

namespace Shatterdoll.Tests.Weapons;

/// <summary>Weapons whose blows are faster than a physics step is thin: swept punches, fast swings, a spinning blade.</summary>
public sealed class FastWeaponHitTests : IDisposable
{
    private readonly MeleeScene scene = new();

    public void Dispose() => scene.Dispose();

    [Fact]
    public void The_boxing_machines_punch_damages_a_part_in_the_gloves_way()
    {
        // The glove sits drawn in at x = -0.5 after the first step and punches out to -2.3 in one
        // step (90 units a second), through where this 2 kg part stands.
        scene.Place("BoxingMachine", Vector3.Zero);
        var part = scene.Part("arm", new Vector3(-2.5f, 1.725f, 0f), mass: 2f, size: new Vector3(0.4f));
        scene.World.RunFrame(MeleeScene.Step);
        Assert.Equal(0, part.VoxelDestroyDamage);

        Assert.True(scene.RunUntil(() => part.VoxelDestroyDamage > 0, 130));

        // 90 units/s × 2 kg × the shipped 0.03, truncated.
        Assert.Equal(5, part.VoxelDestroyDamage);
        Assert.True(part.GetComponent<RigidBody>()!.Velocity.X < -20f);
        Assert.Empty(scene.Log.Errors);
    }

    [Fact]
    public void A_bat_swung_at_30_from_a_unit_away_strikes_a_thin_part_at_its_full_speed()
    {
        // Its barrel is level with a 0.4 part of 0.5 kg: 30 units/s × 0.5 kg × 1.
        var part = scene.Part("hand", Vector3.Zero, mass: 0.5f, size: new Vector3(0.4f));
        var placed = scene.Place("BaseballBat", new Vector3(-1f, -0.3f, 0f));
        placed.GetComponent<StandardMeleeWeapon>()!.DamageMultiplier = 1f;
        var bat = placed.GetComponent<RigidBody>()!;
        bat.Velocity = new Vector3(30f, 0f, 0f);

        scene.World.RunFor(0.2f, MeleeScene.Step);

        Assert.InRange(part.VoxelDestroyDamage, 14, 15);
        Assert.True(part.GetComponent<RigidBody>()!.Velocity.X > 10f, "the blow threw the part");
        Assert.Empty(scene.Log.Errors);
    }

    [Fact]
    public void A_spinning_blade_grinds_a_part_held_on_its_face_on_every_step()
    {
        var blade = scene.Place("Sawblade", Vector3.Zero);
        blade.GetComponent<RigidBody>()!.IsKinematic = true;
        Assert.True(scene.RunUntil(() => blade.GetComponentInChildren<MeshCollider>() is { SharedMesh: not null }, 300));
        scene.World.RunFrame(MeleeScene.Step);

        // Gripped like a limb in a hand: the part can only be pushed along the blade's axis.
        var part = scene.Part("torso", new Vector3(0.2f, 0f, -0.274f), size: new Vector3(0.4f));
        var body = part.GetComponent<RigidBody>()!;
        body.Constraints = RigidBodyConstraints.FreezePositionX | RigidBodyConstraints.FreezePositionY | RigidBodyConstraints.FreezeRotation;
        body.AddForce(new Vector3(0f, 0f, 20f));
        scene.World.RunFrame(MeleeScene.Step);
        var start = part.VoxelDestroyDamage;

        for (var i = 1; i <= 50; i++)
        {
            body.AddForce(new Vector3(0f, 0f, 20f));
            scene.World.RunFrame(MeleeScene.Step);
            Assert.Equal(start + (5 * i), part.VoxelDestroyDamage);
        }

        Assert.Empty(scene.Log.Errors);
    }
}
