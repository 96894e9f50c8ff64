using System.Numerics;
using Shatterdoll.Engine;
using Shatterdoll.Tests.Shell;

namespace Shatterdoll.Tests.Play;

/// <summary>The shipped figure going limp: in Level 1 with its left arm struck off by two dev strikes on the shoulder, and a torn-off leg on its own.</summary>
public sealed class LimpFallTests
{
    [Fact]
    public void The_legs_give_way_at_the_tear_and_the_upper_body_folds_back_once_the_controller_gives_up()
    {
        var slumped = Fall(slump: true);
        var left = Fall(slump: false);

        // Held upright by the controller, the torso sits down on its folding legs.
        Assert.All([slumped, left], f => Assert.True(f.HeldTilt < 15f, $"torso tilted {f.HeldTilt} degrees while held"));
        Assert.All([slumped, left], f => Assert.True(f.Sunk > 1.5f, $"torso sank {f.Sunk} while held"));

        // Let go, it folds back; the slump sets it going at once.
        Assert.True(slumped.Tilt > 40f, $"torso tilted {slumped.Tilt} degrees half a second after the controller gave up");
        Assert.True(slumped.Tilt > left.Tilt + 10f, $"torso tilted {left.Tilt} degrees with no slump, {slumped.Tilt} with it");
    }

    // Where to strike, on the torso's front, to tear each part off.
    public static TheoryData<string, float, float, float> TearsAndCheckPhases()
    {
        var data = new TheoryData<string, float, float, float>();
        foreach (var (part, x, y) in new[] { ("arm_left", -0.85f, 0.8f), ("leg_left", -0.5f, -0.85f), ("head", 0f, 0.9f) })
        {
            // Torn just after the controller's check (held almost a second), halfway, just before.
            foreach (var wait in new[] { 0.04f, 0.5f, 0.96f })
            {
                data.Add(part, x, y, wait);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(TearsAndCheckPhases))]
    public void Whenever_a_part_is_torn_off_the_figure_lies_still_within_two_seconds_and_stays_still(string part, float x, float y, float wait)
    {
        using var play = new Level1Play(1f + wait);
        var torso = play.Body("Ragdoll/torso");
        var standing = torso.Position.Y;
        var at = play.Screen(torso.Position + Vector3.Transform(new Vector3(x, y, -0.45f), torso.Rotation));
        var strike = play.World.FindObjectOfType<DevLimbHit>()!;
        strike.StrikeAt(at);
        play.Frame();
        strike.StrikeAt(at);
        play.Frame();
        Assert.Equal([part], play.Limbs.Where(static l => l.IsDead()).Select(static l => l.Name));

        play.Run(2f);
        Assert.True(torso.Position.Y < 0.4f * standing, $"torso centre at {torso.Position.Y} 2 s after the tear, stood at {standing}");
        // Lying, not sitting low: a headless body used to be still half upright here.
        var up = Vector3.Transform(Vector3.UnitY, torso.Rotation);
        Assert.True(up.Y < 0.5f, $"torso still sitting 2 s after the tear, its up axis {up}");
        AssertStill(play, "2 s");
        play.Run(1f);
        AssertStill(play, "3 s");
    }

    // Every part, the torn one too, slower than 0.5 units/s.
    private static void AssertStill(Level1Play play, string when)
    {
        var fastest = play.Limbs.Select(static l => l.GetComponent<RigidBody>()!).MaxBy(static b => b.Velocity.Length())!;
        Assert.True(fastest.Velocity.Length() < 0.5f, $"{fastest.Name} at {fastest.Velocity.Length()} units/s {when} after the tear");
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

    // The left arm struck off just after the controller's check, so it holds the torso for most of a second.
    private static (float HeldTilt, float Sunk, float Tilt) Fall(bool slump)
    {
        using var play = new Level1Play(1.04f);
        var figure = play.World.FindObjectOfType<LimpFall>()!;
        if (!slump)
        {
            figure.slumpRate = 0f;
        }

        var controller = play.World.FindObjectOfType<VoxelRagdollController>()!;
        var torso = play.Body("Ragdoll/torso");
        var standing = torso.Position.Y;
        var shoulder = play.Screen(torso.Position + Vector3.Transform(new Vector3(-0.75f, 0.8f, -0.45f), torso.Rotation));
        var strike = play.World.FindObjectOfType<DevLimbHit>()!;
        strike.StrikeAt(shoulder);
        play.Frame();
        strike.StrikeAt(shoulder);
        play.Frame();
        Assert.True(play.Limb("arm_left").IsDead());

        var heldTilt = 0f;
        var held = 0f;
        while (!controller.IsDisabled)
        {
            Assert.False(figure.HasFallen);
            heldTilt = MathF.Max(heldTilt, Tilt(torso));
            play.Frame();
            held += Level1Play.Step;
        }

        Assert.True(held > 0.7f, $"held only {held} s");
        var sunk = standing - torso.Position.Y;
        play.Run(0.5f);
        Assert.True(figure.HasFallen);
        Assert.Empty(play.Log.Errors);
        return (heldTilt, sunk, Tilt(torso));
    }

    private static float Tilt(RigidBody body)
    {
        var up = Vector3.Transform(Vector3.UnitY, body.Rotation);
        return MathF.Acos(Math.Clamp(up.Y, -1f, 1f)) * 180f / MathF.PI;
    }
}
