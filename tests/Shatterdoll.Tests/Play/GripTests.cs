/*
 * Plays the shipped level through Level1Play and checks the drag tool from the outside, by body
 * positions and velocities. In each test a screen point is taken from a body while it still
 * stands, the button goes down there, and the mouse then moves frame by frame so that the physics
 * can follow. The first test checks lifting and letting go for limbs and weapons, the second how
 * soon a swung figure calms down.
 */
using System.Numerics;
using Shatterdoll.Engine;

namespace Shatterdoll.Tests.Play;

/// <summary>The level's drag tool in a player's hand: one button lifts any part of the figure, or a weapon, and holds it calmly.</summary>
public sealed class GripTests
{
    [Theory]
    [InlineData("Ragdoll/torso")]
    [InlineData("Ragdoll/head")]
    [InlineData("Ragdoll/arm_right")]
    [InlineData("Ragdoll/leg_left")]
    [InlineData("Axe")]
    [InlineData("Anvil")]
    public void One_button_lifts_the_whole_figure_by_any_part_and_every_weapon_up_to_the_anvil(string path)
    {
        using var play = new Level1Play();
        if (path == "Anvil")
        {
            play.Spawn("Anvil", new Vector3(4f, 0.7f, -1f));
            // The spawned anvil has to come to rest first, because its height now is the start
            // that the lift is measured from.
            play.Run(1f);
        }

        var body = play.Body(path);
        var torso = play.Body("Ragdoll/torso");
        var standing = torso.Position.Y;
        var start = body.Position.Y;
        var grab = play.Screen(body.Position);

        var up = play.Screen(body.Position + new Vector3(0f, 2.5f, 0f));

        play.Press(grab);
        // Only the height changes, so the pull is straight up. Screen Y grows downwards, and the
        // limit of 10 keeps the pointer inside the window when the target projects above its top
        // edge.
        play.MoveTo(new Vector2(grab.X, MathF.Max(up.Y, 10f)), 25);
        play.Run(1.5f);

        Assert.Same(body, play.World.FindObjectOfType<MultiDragRigidbody>()!.HeldBy(0));
        Assert.True(body.Position.Y > start + 1.5f, $"{path} rose from {start} to {body.Position.Y}; anchor {play.World.Find("DragTool/Dragger1")!.Node.Position}, torso {torso.Position}, {string.Join(" ", play.Limbs.Select(l => l.Name + l.Node.Position))}");
        if (path.StartsWith("Ragdoll/", StringComparison.Ordinal))
        {
            // The whole figure came up: even its lowest part is off the floor.
            Assert.True(torso.Position.Y > standing + 0.5f, $"torso at {torso.Position.Y}, stood at {standing}");
            var lowest = play.Limbs.Min(l => l.GetComponent<RigidBody>()!.Position.Y);
            Assert.True(lowest > 1.4f, $"lowest part's centre at {lowest}");
        }

        var held = body.Position.Y;
        play.Release();
        play.Run(0.3f);
        Assert.True(body.Position.Y < held - 0.3f, $"{path} let go at {held} is at {body.Position.Y}");
        Assert.Empty(play.Log.Errors);
    }

    [Fact]
    public void A_lifted_and_swung_figure_held_by_the_torso_settles_within_a_second_of_the_mouse_stopping()
    {
        using var play = new Level1Play();
        var torso = play.Body("Ragdoll/torso");
        var grab = play.Screen(torso.Position);

        play.Press(grab);
        play.MoveTo(new Vector2(grab.X, 120f), 20);
        play.MoveTo(new Vector2(grab.X + 300f, 160f), 10);
        // These 25 frames of 0.02 s cover the first half second after the mouse stops. Their peak
        // speed proves there was a swing to calm down, without which the last check would pass on
        // a figure that never moved.
        var fastest = 0f;
        for (var i = 0; i < 25; i++)
        {
            play.Frame();
            fastest = MathF.Max(fastest, torso.Velocity.Length());
        }

        // From a second after the mouse stopped: no swinging to and fro.
        play.Run(0.5f);
        var moving = 0f;
        for (var i = 0; i < 25; i++)
        {
            play.Frame();
            moving = MathF.Max(moving, torso.Velocity.Length());
        }

        Assert.True(fastest > 2f, $"the swing barely moved it ({fastest} units/s)");
        Assert.True(moving < 0.5f, $"still moving at {moving} units/s a second after the mouse stopped");
    }
}
