/*
 * Runs the boxing machine's template in a MeleeScene and follows its Glove child, which jumps
 * between 0.9 units on either side of its placed x position every 2 seconds. The tests step the
 * world by a fixed 0.02 s and check the timing of the jumps, the push on a part in the glove's
 * way, and that a machine without a usable glove disables itself.
 */
using System.Numerics;
using Shatterdoll.Engine;

namespace Shatterdoll.Tests.Weapons;

public sealed class BoxingMachineMechanicTests : IDisposable
{
    private readonly MeleeScene scene = new();

    public void Dispose() => scene.Dispose();

    [Fact]
    public void The_glove_starts_drawn_in_and_swaps_between_09_right_and_09_left_every_2_seconds()
    {
        var machine = scene.Place("BoxingMachine", new Vector3(3f, 5f, 1f));
        var glove = machine.Node.Find("Glove")!;
        var placed = glove.Position;
        var track = new List<float>();
        // 230 frames are 4.6 s, enough for the jump out near 2 s and the one back near 4 s.
        for (var frame = 1; frame <= 230; frame++)
        {
            scene.World.RunFrame(MeleeScene.Step);
            track.Add(glove.Position.X - placed.X);
        }

        // The first move lands in the first frame's physics step.
        Assert.Equal(0.9f, track[0], 1e-4f);
        // Entry 0 holds frame 1, so these are frames 1 to 99, before the timer can pass 2 s.
        Assert.All(track[..99], x => Assert.Equal(0.9f, x, 1e-4f));

        // The timer passes 2 s in the 100th or 101st frame's update; the move lands in the next step.
        var outAt = track.FindIndex(x => x < 0f);
        Assert.InRange(outAt, 100, 101);
        Assert.Equal(-0.9f, track[outAt], 1e-4f);
        var inAt = track.FindIndex(outAt, x => x > 0f);
        Assert.InRange(inAt - outAt, 100, 101);
        Assert.Equal(0.9f, track[inAt], 1e-4f);

        // World axes only: height and depth never change.
        Assert.Equal(placed.Y, glove.Position.Y, 1e-4f);
        Assert.Equal(placed.Z, glove.Position.Z, 1e-4f);
        Assert.Equal(new Vector3(3f, 5f, 1f), machine.Node.Position);
        Assert.Empty(scene.Log.Errors);
    }

    [Fact]
    public void A_punch_throws_a_part_in_the_gloves_way()
    {
        var machine = scene.Place("BoxingMachine", Vector3.Zero);
        var head = scene.Part("head", new Vector3(-3f, 1.725f, 0f), mass: 5f, size: new Vector3(0.4f));
        var body = head.GetComponent<RigidBody>()!;

        // Stops shortly after the punch at about 2 s and well before the glove goes back at about
        // 4 s, so Inside is still false.
        scene.World.RunFor(2.2f, MeleeScene.Step);

        Assert.False(machine.GetComponent<BoxingMachineMechanic>()!.Inside);
        Assert.True(body.Velocity.X < -5f, $"the head moves at {body.Velocity}");
        Assert.True(head.Node.Position.X < -4f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_machine_without_a_glove_body_says_so_and_stays_still(bool bareGlove)
    {
        var machine = new SceneObject(scene.World, "Machine");
        // Covers both ways to lack a glove: no child of that name, or a child without a RigidBody.
        if (bareGlove)
        {
            new SceneObject(scene.World, BoxingMachineMechanic.GloveName).Node.SetParent(machine.Node);
        }

        var mechanic = machine.AddComponent<BoxingMachineMechanic>();
        scene.World.RunFor(2.5f, MeleeScene.Step);

        Assert.False(mechanic.Enabled);
        Assert.Single(scene.Log.Errors, e => e.Contains("needs a child \"Glove\" with a RigidBody", StringComparison.Ordinal));
    }
}
