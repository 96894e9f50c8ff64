using System.Numerics;
using Shatterdoll.Engine;
using Shatterdoll.Tests.Shell;

namespace Shatterdoll.Tests.Play;

/// <summary>The shipped figure going limp: in Level 1 with its left arm struck off by two dev strikes on the shoulder, and a torn-off leg on its own.</summary>
public sealed class LimpFallTests
{
    [Fact]
    public void Once_the_controller_gives_up_the_figure_starts_falling_at_once_only_with_the_slump()
    {
        var slumped = TiltHalfASecondAfterGivingUp(slump: true);
        var left = TiltHalfASecondAfterGivingUp(slump: false);

        Assert.True(slumped > 6f, $"torso tilted {slumped} degrees half a second after the controller gave up");
        Assert.True(left < 3f, $"torso tilted {left} degrees with no slump");
    }

    [Fact]
    public void A_torn_off_leg_cannot_stand_on_its_own_and_comes_to_rest_lying()
    {
        using var game = new GameContent();
        var floor = new SceneObject(game.World, "Floor");
        floor.Node.LocalPosition = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(20f, 1f, 20f);
        var figure = game.Place("Figures/Ragdoll");
        var leg = figure.Node.Find("leg_left")!.SceneObject;
        foreach (var part in figure.Node.Children.Select(static n => n.SceneObject).Where(p => p != leg).ToList())
        {
            game.World.DestroyImmediate(part);
        }

        game.World.DestroyImmediate(leg.GetComponent<RagdollJoint>()!);
        var body = leg.GetComponent<RigidBody>()!;
        game.World.RunFor(4f, 0.02f);

        var up = Vector3.Transform(Vector3.UnitY, body.Rotation);
        Assert.True(up.Y < 0.5f, $"the leg still stands, its axis {up}");
        Assert.True(body.Velocity.Length() < 0.5f, body.Velocity.ToString());
    }

    private static float TiltHalfASecondAfterGivingUp(bool slump)
    {
        using var play = new Level1Play();
        var figure = play.World.FindObjectOfType<LimpFall>()!;
        if (!slump)
        {
            figure.slumpRate = 0f;
        }

        var controller = play.World.FindObjectOfType<VoxelRagdollController>()!;
        var torso = play.Body("Ragdoll/torso");
        var shoulder = play.Screen(torso.Position + Vector3.Transform(new Vector3(-0.75f, 0.8f, -0.45f), torso.Rotation));
        var strike = play.World.FindObjectOfType<DevLimbHit>()!;
        strike.StrikeAt(shoulder);
        play.Frame();
        strike.StrikeAt(shoulder);
        play.Frame();
        Assert.True(play.Limb("arm_left").IsDead());

        while (!controller.IsDisabled)
        {
            Assert.False(figure.HasFallen);
            play.Frame();
        }

        play.Run(0.5f);
        Assert.True(figure.HasFallen);
        Assert.Empty(play.Log.Errors);
        var up = Vector3.Transform(Vector3.UnitY, torso.Rotation);
        return MathF.Acos(Math.Clamp(up.Y, -1f, 1f)) * 180f / MathF.PI;
    }
}
