/*
 * Checks the small rules that act on bodies from outside: the kill volume, the low gravity switch
 * and the centre of mass marker. Each test builds a bare world or a FigureScene, runs it for a set
 * time and reads the result from active flags, gravity or the body. The kill volume tests share
 * the KillZone helpers, whose standard volume reaches from -11 to -9 in height and 10 units out to
 * each side, and the positions in those tests are chosen against these edges.
 */
using System.Numerics;
using Shatterdoll.Engine;

namespace Shatterdoll.Tests.Ragdoll;

public sealed class BodyRulesTests
{
    [Fact]
    public void Whatever_falls_into_the_kill_volume_leaves_the_scene_with_its_body_and_nothing_else_happens()
    {
        using var world = new World();
        var zone = KillZone(world);

        // A crate whose shape sits on a child below its body, the way a voxel model does.
        var crate = new SceneObject(world, "Crate");
        crate.Node.LocalPosition = new Vector3(0f, -6f, 0f);
        crate.AddComponent<RigidBody>();
        var shape = new SceneObject(world, "Model");
        shape.Node.SetParent(crate.Node, worldPositionStays: false);
        shape.AddComponent<BoxCollider>().Size = new Vector3(0.5f);
        var ball = new SceneObject(world, "Ball");
        ball.Node.LocalPosition = new Vector3(3f, 0f, 0f);
        ball.AddComponent<RigidBody>();
        ball.AddComponent<SphereCollider>();

        // Free fall at 9.81 covers about 11 units in 1.5 s, enough for the ball to get from height
        // 0 to the volume's top at -9. The crate starts nearer.
        world.RunFor(1.5f);

        Assert.False(crate.ActiveSelf);
        Assert.False(crate.IsDestroyed);
        // Only the object that carries the body is switched off; the child keeps its own flag and
        // is hidden through its parent.
        Assert.True(shape.ActiveSelf);
        Assert.False(ball.ActiveSelf);
        Assert.True(zone.ActiveSelf);
    }

    [Fact]
    public void Bodies_that_pass_the_kill_volume_without_touching_it_are_swept_up_as_well()
    {
        using var world = new World();
        KillZone(world);

        // A rocket: no gravity, only a trigger for a shape, 7 units a step, through a volume 2 thick.
        var rocket = new SceneObject(world, "Rocket");
        var body = rocket.AddComponent<RigidBody>();
        body.UseGravity = false;
        var trigger = rocket.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        // Steps of 0.02 s put it at 0, -7 and -14, so no step ends inside the volume and an
        // overlap test alone would miss it.
        body.Velocity = new Vector3(0f, -350f, 0f);
        // Thrown out past its edge and falling: below it, it goes too.
        var thrown = Floating(world, "Thrown", new Vector3(60f, -5f, 0f));
        // With no gravity the speed stays at 30, so it is below the volume's bottom at -11 after
        // 0.2 s and at -20 by the end.
        thrown.Velocity = new Vector3(0f, -30f, 0f);
        // Beside it at its height, and above it: both stay.
        var beside = Floating(world, "Beside", new Vector3(30f, -10f, 0f));
        var above = Floating(world, "Above", new Vector3(0f, -8.5f, 0f));

        world.RunFor(0.5f);

        Assert.False(rocket.ActiveSelf);
        Assert.False(thrown.SceneObject.ActiveSelf);
        Assert.True(beside.SceneObject.ActiveSelf);
        Assert.True(above.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_limb_in_the_kill_volume_vanishes_without_dying_and_the_torso_stays_held()
    {
        using var scene = new FigureScene(
            [FigurePart.Bare("torso", Vector3.Zero), FigurePart.Bare("arm", new Vector3(0.45f, 0f, 0f), new Vector3(-0.1f, 0.3f, 0f))],
            controller: true);
        // The volume spans 0.4 to 0.5 in x. The arm's box, 0.35 to 0.55, covers it, while the
        // torso's box ends at 0.3, so only the arm is caught.
        KillZone(scene.World, new Vector3(0.45f, 0f, 0f), new Vector3(0.1f));

        scene.World.RunFor(2.5f, FigureScene.Step);

        Assert.False(scene["arm"].SceneObject.ActiveSelf);
        Assert.False(scene["arm"].IsDead());
        Assert.True(scene["torso"].SceneObject.ActiveSelf);
        Assert.False(scene.Controller!.IsDisabled);
        // The removal sound and the diamond burst belong to a limb being torn off, so neither may
        // show here.
        Assert.Empty(scene.Plays("LimbRemoval"));
        Assert.Equal(0, scene.Diamonds.ParticleCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Low_gravity_lasts_while_the_switch_is_in_the_level_and_leaves_the_standard_pull_behind(bool leaveByLoading)
    {
        using var world = new World();
        var physics = world.RequireSystem<PhysicsWorld>();
        // A pull other than the standard one, so the last check can tell a return to the standard
        // value from a return to the earlier one.
        physics.Gravity = new Vector3(0f, -3f, 0f);
        var level = new SceneObject(world, "Level");
        level.AddComponent<NoGravity>();
        world.RunFrame(0.02f);
        Assert.Equal(new Vector3(0f, -0.5f, 0f), physics.Gravity);

        if (leaveByLoading)
        {
            world.LoadSceneNow("Next", 1, _ => { });
        }
        else
        {
            world.Destroy(level);
            // Destroy is carried out with the frame, not at the call.
            world.RunFrame(0.02f);
        }

        Assert.Equal(new Vector3(0f, -9.81f, 0f), physics.Gravity);
    }

    [Fact]
    public void A_centre_of_mass_marker_moves_its_bodys_centre_to_where_the_marker_is_in_the_bodys_frame()
    {
        using var world = new World();
        var body = new SceneObject(world, "Crate");
        body.Node.LocalPosition = new Vector3(5f, 0f, 0f);
        body.Node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        var rb = body.AddComponent<RigidBody>();
        body.AddComponent<BoxCollider>();
        var direct = new SceneObject(world, "Centre");
        // Without keeping the world position, the marker takes its place in the body's own frame.
        // The body's shift and turn must then drop out, leaving the marker's local position as the
        // centre.
        direct.Node.SetParent(body.Node, worldPositionStays: false);
        direct.Node.LocalPosition = new Vector3(0.1f, -0.3f, 0f);
        var marker = direct.AddComponent<CenterOfMass>();

        // A second body, its marker two levels down under a doubled node.
        var other = new SceneObject(world, "Barrel");
        var otherRb = other.AddComponent<RigidBody>();
        other.AddComponent<BoxCollider>();
        var scaled = new SceneObject(world, "Lid");
        scaled.Node.SetParent(other.Node, worldPositionStays: false);
        scaled.Node.LocalPosition = new Vector3(0f, 1f, 0f);
        scaled.Node.LocalScale = new Vector3(2f);
        var deep = new SceneObject(world, "Centre");
        deep.Node.SetParent(scaled.Node, worldPositionStays: false);
        // The lid's scale doubles this offset: 1 + 2 × -0.25 = 0.5 above the barrel's origin, the
        // height expected below.
        deep.Node.LocalPosition = new Vector3(0f, -0.25f, 0f);
        deep.AddComponent<CenterOfMass>();

        world.RunFrame(0.02f);

        Assert.Same(rb, marker.rb);
        Assert.True(Vector3.Distance(new Vector3(0.1f, -0.3f, 0f), rb.CenterOfMass) < 1e-5f, rb.CenterOfMass.ToString());
        Assert.True(Vector3.Distance(new Vector3(0f, 0.5f, 0f), otherRb.CenterOfMass) < 1e-5f, otherRb.CenterOfMass.ToString());
    }

    /// <summary>
    /// A body with a box that moves only by the velocity a test gives it, so one left alone stays
    /// exactly where it was placed.
    /// </summary>
    private static RigidBody Floating(World world, string name, Vector3 at)
    {
        var o = new SceneObject(world, name);
        o.Node.LocalPosition = at;
        o.AddComponent<BoxCollider>();
        var body = o.AddComponent<RigidBody>();
        body.UseGravity = false;
        return body;
    }

    // A kill volume 20 x 2 x 20 centred 10 units down, unless told otherwise.
    private static SceneObject KillZone(World world) => KillZone(world, new Vector3(0f, -10f, 0f), new Vector3(20f, 2f, 20f));

    private static SceneObject KillZone(World world, Vector3 at, Vector3 size)
    {
        var zone = new SceneObject(world, "KillZone");
        zone.Node.LocalPosition = at;
        var box = zone.AddComponent<BoxCollider>();
        box.Size = size;
        // A solid box would stop the bodies on its top; as a trigger it lets them in.
        box.IsTrigger = true;
        zone.AddComponent<DeathZone>();
        return zone;
    }
}
