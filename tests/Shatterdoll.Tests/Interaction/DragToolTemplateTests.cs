/*
 * Tries the level's drag tool and camera rig templates together on a falling box standing in for a
 * body part. The mouse presses on the part, moves to a higher point and holds for three seconds,
 * and the part must have settled near the finger's anchor. Letting go must then drop it.
 */
using System.Numerics;
using Shatterdoll.Engine;
using Shatterdoll.Tests.Shell;

namespace Shatterdoll.Tests.Interaction;

public sealed class DragToolTemplateTests
{
    [Fact]
    public void The_levels_drag_tool_lifts_a_falling_body_part_and_holds_it_near_the_finger()
    {
        using var game = new GameContent();
        game.Place("Camera/CameraRig");
        game.Place("Interaction/DragTool");
        var part = new SceneObject(game.World, "arm");
        part.Node.Position = new Vector3(0, 1.5f, 0);
        part.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 1f, 0.4f);
        var body = part.AddComponent<RigidBody>();
        body.Mass = 2f;
        game.World.RunFrame(0.02f);
        var camera = Camera.Main!;
        var down = camera.WorldToScreenPoint(part.Node.Position);

        game.Script.PressMouse(0, new Vector2(down.X, down.Y));
        game.World.RunFrame(0.02f);
        var lifted = camera.WorldToScreenPoint(new Vector3(1f, 3f, 0f));
        game.Script.MousePosition = new Vector2(lifted.X, lifted.Y);
        game.World.RunFor(3f);

        // Distance is measured to the anchor, not to (1, 3, 0), because the anchor keeps its
        // touch-down distance from the camera and need not reach that point.
        var anchor = game.World.Find("DragTool/Dragger1")!.Node.Position;
        Assert.True(Vector3.Distance(anchor, body.Node.Position) < 1f, $"part at {body.Node.Position}, finger's anchor at {anchor}");
        Assert.True(body.Velocity.Length() < 0.5f, $"still swinging at {body.Velocity}");

        game.Script.ReleaseMouse(0);
        game.World.RunFor(1f);
        Assert.True(body.Node.Position.Y < 2f, "the part falls once let go");
    }
}
