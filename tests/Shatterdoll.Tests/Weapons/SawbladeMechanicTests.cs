/*
 * Checks the sawblade template's spin and the damage it deals while in contact, using a MeleeScene
 * that is new for each test. The contact test adds a ContactSteps counter to the blade, so that
 * damage can be compared with the physics steps in which a contact really lasted. The last test
 * uses a bare object to see how the mechanic copes without a body.
 */
using System.Numerics;
using Shatterdoll.Engine;

namespace Shatterdoll.Tests.Weapons;

public sealed class SawbladeMechanicTests : IDisposable
{
    private readonly MeleeScene scene = new();

    public void Dispose() => scene.Dispose();

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    public void The_blade_turns_5000_degrees_a_second_about_its_own_forward_axis(float yaw)
    {
        // At yaw 0 the blade's forward axis and the world's z axis coincide, so only the 90 degree
        // case can tell them apart.
        var start = Rotation.AngleAxis(yaw, Vector3.UnitY);
        var blade = scene.Place("Sawblade", new Vector3(0f, 5f, 0f), start);
        scene.World.RunFrame(MeleeScene.Step);
        var before = blade.Node.Rotation;

        scene.World.RunFrame(MeleeScene.Step);

        // One 0.02 s frame: 100 degrees about the blade's forward axis, which itself stays put.
        var turn = Quaternion.Inverse(before) * blade.Node.Rotation;
        // The turn is expressed in the blade's own frame, so its axis is +z at either yaw.
        Rotation.ToAngleAxis(turn, out var degrees, out var axis);
        Assert.Equal(100f, degrees, 0.05f);
        Assert.Equal(1f, Vector3.Dot(axis, Vector3.UnitZ), 1e-4f);
        Assert.True(Vector3.Distance(Vector3.Transform(Vector3.UnitZ, start), blade.Node.Forward) < 1e-4f);
    }

    [Fact]
    public void Held_against_a_part_it_deals_5_on_every_physics_step_the_contact_lasts()
    {
        // A kinematic part does not give way, so the blade can be pressed against it.
        var part = scene.Part("torso", Vector3.Zero, kinematic: true);
        var blade = scene.Place("Sawblade", new Vector3(-0.75f, 0f, 0f));
        var steps = blade.AddComponent<ContactSteps>();
        var body = blade.GetComponent<RigidBody>()!;
        body.Velocity = new Vector3(1f, 0f, 0f);
        Assert.True(scene.RunUntil(() => steps.Began > 0));
        // The step in which contact begins deals nothing; damage starts with the steps in which it
        // lasts.
        Assert.Equal(0, part.VoxelDestroyDamage);

        for (var i = 0; i < 50; i++)
        {
            var before = (part.VoxelDestroyDamage, steps.Lasted);
            // The force is applied anew before the frame to bring the blade back after a bump.
            body.AddForce(new Vector3(20f, 0f, 0f));
            scene.World.RunFrame(MeleeScene.Step);
            // A frame with one lasting step must add 5, and a frame spent off the part must add 0.
            Assert.Equal(5 * (steps.Lasted - before.Lasted), part.VoxelDestroyDamage - before.VoxelDestroyDamage);
        }

        // The hull turns 100 degrees a step and bumps off the part now and then, so not every step
        // keeps the contact; those that do each took 5.
        Assert.InRange(steps.Lasted, 15, 50);
        Assert.Empty(scene.Log.Errors);
    }

    [Fact]
    public void A_blade_without_a_body_says_so_and_does_not_throw()
    {
        var obj = new SceneObject(scene.World, "Loose blade");
        obj.AddComponent<SawbladeMechanic>();

        // Three frames with a single error show that the message is not repeated per frame.
        scene.World.RunFrames(3, MeleeScene.Step);

        Assert.Single(scene.Log.Errors, e => e.Contains("has no RigidBody", StringComparison.Ordinal));
    }

    /// <summary>Counts the physics steps in which a contact began or lasted on its object.</summary>
    private sealed class ContactSteps : Component
    {
        public int Began { get; private set; }

        public int Lasted { get; private set; }

        protected override void OnCollisionEnter(Collision collision) => Began++;

        protected override void OnCollisionStay(Collision collision) => Lasted++;
    }
}
