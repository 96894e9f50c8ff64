/*
 * Drives the chainsaw template into a body part or a wall in a MeleeScene and reads the outcome
 * from the part's damage and the scene's camera shake, blood particles and sounds. The rule under
 * test is that damage belongs to the start of a contact: staying pressed adds nothing, and parting
 * and touching again deals another blow.
 */
using System.Numerics;
using Shatterdoll.Engine;

namespace Shatterdoll.Tests.Weapons;

public sealed class ChainsawMechanicTests : IDisposable
{
    private readonly MeleeScene scene = new();

    public void Dispose() => scene.Dispose();

    [Fact]
    public void Each_new_contact_deals_2_with_a_small_shake_a_blood_burst_and_a_quiet_blood_sound()
    {
        // A part held in place; the chainsaw's bar runs into it and is kept pressed against it.
        var part = scene.Part("torso", Vector3.Zero, kinematic: true);
        var saw = scene.Place("Chainsaw", new Vector3(-2.25f, 0f, 0f));
        var body = saw.GetComponent<RigidBody>()!;
        body.Velocity = new Vector3(1f, 0f, 0f);
        // Static, so it would otherwise carry over from earlier tests; a fixed value gives each
        // run the same start.
        Limb.SoundAccumulator = 10f;
        var start = scene.Camera.LocalPosition;

        // Stops at the first damage, so the checks below see the effects of one contact, with the
        // shake still running.
        Assert.True(scene.RunUntil(() => part.VoxelDestroyDamage > 0));

        Assert.Equal(ChainsawMechanic.ContactDamage, part.VoxelDestroyDamage);
        Assert.True(scene.Shake.IsShaking);
        var jolt = scene.Camera.LocalPosition - start;
        Assert.InRange(MathF.Abs(jolt.X), 0f, 0.01f);
        Assert.InRange(MathF.Abs(jolt.Y), 0f, 0.01f);
        Assert.Equal(2, scene.Blood.ParticleCount);
        var play = Assert.Single(scene.Device.Plays);
        Assert.Equal("Blood1", play.Clip.Name);
        Assert.Equal(0.2f, play.Volume, 1e-5f);

        // Pressed on for another 50 steps: the damage stays at 2 and the shake has time to end.
        for (var i = 0; i < 50; i++)
        {
            body.AddForce(new Vector3(20f, 0f, 0f));
            scene.World.RunFrame(MeleeScene.Step);
        }

        Assert.Equal(2, part.VoxelDestroyDamage);
        Assert.False(scene.Shake.IsShaking);

        // Pulled back and pushed in again: a new contact.
        body.Position = new Vector3(-3f, 0f, 0f);
        body.Velocity = new Vector3(1f, 0f, 0f);
        Assert.True(scene.RunUntil(() => part.VoxelDestroyDamage > 2));
        Assert.Equal(4, part.VoxelDestroyDamage);
        Assert.Empty(scene.Log.Errors);
    }

    [Fact]
    public void A_chainsaw_against_a_crate_or_a_wall_cuts_nothing()
    {
        // Centred at 0.2 and 0.4 thick, the wall has its near face at x = 0.
        scene.Wall(new Vector3(0.2f, 0f, 0f), new Vector3(0.4f, 2f, 2f));
        var saw = scene.Place("Chainsaw", new Vector3(-2.25f, 0f, 0f));
        saw.GetComponent<RigidBody>()!.Velocity = new Vector3(2f, 0f, 0f);

        scene.World.RunFor(0.5f, MeleeScene.Step);

        Assert.True(saw.GetComponent<RigidBody>()!.Position.X < -0.5f, "the wall stopped the saw");
        Assert.Equal(0, scene.Blood.ParticleCount);
        Assert.False(scene.Shake.IsShaking);
        Assert.Empty(scene.Log.Errors);
    }
}
