/*
 * Checks the on-screen arrows against the camera rig, using the game's own templates placed in a
 * bare world. Taps go in through the buttons, and the results are read from the rig's target yaw,
 * its local rotation and the warning log. A frame runs after placing and before the first tap.
 */
using Shatterdoll.Engine;
using Shatterdoll.Tests.Shell;

namespace Shatterdoll.Tests.Interaction;

public sealed class CameraTurnButtonsTests
{
    [Fact]
    public void The_arrows_of_the_level_turn_the_camera_rig_a_quarter_each()
    {
        using var game = new GameContent();
        var rig = game.Place("Camera/CameraRig");
        var arrows = game.Place("GUI/CameraTurnButtons");
        game.World.RunFrame(0.02f);
        var turn = rig.GetComponent<CameraChangeDirection>()!;
        var right = arrows.Node.Find("Right")!.SceneObject.GetComponent<Button>()!;
        var left = arrows.Node.Find("Left")!.SceneObject.GetComponent<Button>()!;

        // Yaw is summed from 0: right gives 90, then two lefts give 90 - 90 - 90 = -90. The half
        // second after a tap leaves time for the turn.
        game.Tap(right);
        Assert.Equal(90f, turn.TargetYaw);
        game.World.RunFor(0.5f);
        game.Tap(left);
        game.World.RunFor(0.5f);
        game.Tap(left);
        game.World.RunFor(0.5f);

        Assert.Equal(-90f, turn.TargetYaw);
        Assert.False(turn.IsRotating);
        Assert.Equal(0f, Rotation.Angle(Rotation.Euler(0, -90, 0), rig.Node.LocalRotation));
        Assert.Same(rig.Node.Find("Main Camera")!.SceneObject.GetComponent<Camera>(), Camera.Main);
    }

    [Fact]
    public void Without_a_rig_a_press_only_warns()
    {
        using var game = new GameContent();
        var arrows = game.Place("GUI/CameraTurnButtons");
        game.World.RunFrame(0.02f);
        using var log = Log.Record();

        game.Tap(arrows.Node.Find("Left")!.SceneObject.GetComponent<Button>()!);

        Assert.Single(log.Warnings);
    }
}
