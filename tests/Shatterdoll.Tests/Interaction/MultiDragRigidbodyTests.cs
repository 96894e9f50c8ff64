/*
 * Pins down how the drag tool grabs, holds and releases bodies, using the small scene of
 * DragScene. A test places boxes, scripts a finger or mouse button at a box's screen point and
 * runs a frame, since the tool acts on input during frames. It then reads the held body, the
 * finger's spring joint and the body's drag values. Boxes start with drag 0.3 and angular drag
 * 0.07, so a restored value differs from the held values of 1 and 5. After a release, at least two
 * frames must run before the body is free.
 */
using System.Numerics;
using Shatterdoll.Engine;

namespace Shatterdoll.Tests.Interaction;

public sealed class MultiDragRigidbodyTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so no box, finger or tool setting carries over.
    /// </summary>
    private readonly DragScene scene = new();

    public void Dispose() => scene.Dispose();

    [Fact]
    public void Each_anchor_is_a_kinematic_child_named_after_its_finger()
    {
        Assert.Equal(2, scene.Tool.springJoints.Length);
        for (var i = 0; i < 2; i++)
        {
            var joint = scene.Tool.springJoints[i];
            Assert.Equal($"Dragger{i + 1}", joint.Name);
            Assert.Same(scene.Tool.Node, joint.Node.Parent);
            Assert.True(joint.SceneObject.GetComponent<RigidBody>()!.IsKinematic);
            Assert.Null(joint.ConnectedBody);
        }
    }

    [Fact]
    public void A_finger_hooks_the_body_it_lands_on_pulls_it_along_and_gives_its_drag_back_on_release()
    {
        var box = scene.Box("box", Vector3.Zero);
        scene.Tool.springForce = 200f;
        scene.Tool.dampingRatio = 20f;
        // The point lies on the front face of the unit box, at z = -0.5. The box sits unrotated at
        // the origin, so its local anchor has the same numbers as the world point.
        scene.Script.Press(0, scene.ScreenOf(new Vector3(0.2f, 0.3f, -0.5f)));
        scene.Frame();

        var joint = scene.Tool.springJoints[0];
        Assert.Same(box, scene.Tool.HeldBy(0));
        Assert.Same(box, joint.ConnectedBody);
        Assert.True(Vector3.Distance(new Vector3(0.2f, 0.3f, -0.5f), joint.ConnectedAnchor) < 1e-3f);
        Assert.Equal((200f, 20f, 0.2f), (joint.Spring, joint.Damper, joint.MaxDistance));
        Assert.Equal((1f, 5f), (box.Drag, box.AngularDrag));

        // The anchor keeps the body's distance from the camera at touch-down (10), wherever the finger goes.
        var target = new Vector3(2f, 1f, 0f);
        // The target is sqrt(2² + 1² + 10²) = 10.25 from the camera, so the anchor, kept at 10,
        // stops slightly short of it on the same line of sight.
        scene.Script.Move(0, scene.ScreenOf(target));
        scene.World.RunFor(3f);
        var anchorDistance = Vector3.Distance(scene.Camera.Node.Position, joint.Node.Position);
        Assert.Equal(10f, anchorDistance, 3);
        Assert.True(Vector3.Distance(box.Node.Position, joint.Node.Position) < 1f, $"box at {box.Node.Position}, anchor at {joint.Node.Position}");

        scene.Script.Release(0);
        scene.Frame();
        // The joint still holds in the first frame after the release and lets go in the second.
        // Tests that check a finished release therefore run two or three frames.
        Assert.Same(box, joint.ConnectedBody);
        scene.Frame();
        Assert.Null(joint.ConnectedBody);
        Assert.Null(scene.Tool.HeldBy(0));
        Assert.Equal((0.3f, 0.07f), (box.Drag, box.AngularDrag));
    }

    [Fact]
    public void A_third_finger_drags_nothing()
    {
        var boxes = new[] { scene.Box("a", new Vector3(-3, 0, 0)), scene.Box("b", Vector3.Zero), scene.Box("c", new Vector3(3, 0, 0)) };
        for (var i = 0; i < 3; i++)
        {
            scene.Script.Press(i, scene.ScreenOf(boxes[i].Node.Position));
        }

        scene.Frame();

        Assert.Same(boxes[0], scene.Tool.HeldBy(0));
        Assert.Same(boxes[1], scene.Tool.HeldBy(1));
        // The tool has two spring joints, for fingers 0 and 1, so finger 2 has none, and its box
        // must keep its own drag.
        Assert.Null(scene.Tool.HeldBy(2));
        Assert.Equal(0.3f, boxes[2].Drag);
    }

    [Fact]
    public void Untouchable_and_kinematic_bodies_shield_what_lies_behind_them()
    {
        var behind = scene.Box("behind", new Vector3(0, 0, 3));
        var shield = scene.Box("shield", Vector3.Zero, MultiDragRigidbody.UntouchableTag);
        var post = scene.Box("post", new Vector3(3, 0, 0));
        scene.Box("behindPost", new Vector3(3, 0, 3));
        post.IsKinematic = true;

        // The line through the origin meets the shield's front at z = -0.5 before the box behind
        // at z = 2.5. The search must end at that first hit; skipping the tagged body would grab
        // the one behind.
        scene.Script.Press(0, scene.ScreenOf(shield.Node.Position));
        scene.Script.Press(1, scene.ScreenOf(post.Node.Position));
        scene.Frame();

        Assert.Null(scene.Tool.HeldBy(0));
        Assert.Null(scene.Tool.HeldBy(1));
        Assert.Equal(0.3f, behind.Drag);
    }

    [Fact]
    public void Only_a_touch_down_grabs_and_an_empty_mask_grabs_nothing()
    {
        var box = scene.Box("box", Vector3.Zero);
        // The box reaches 0.5 from its centre, so a touch at x = 4 misses it. Sliding onto it
        // afterwards must not count as a grab.
        scene.Script.Press(0, scene.ScreenOf(new Vector3(4, 0, 0)));
        scene.Frame();
        scene.Script.Move(0, scene.ScreenOf(Vector3.Zero));
        scene.Frame();
        scene.Frame();
        Assert.Null(scene.Tool.HeldBy(0));

        // Finger 1 lands squarely on the box, so the empty mask is what prevents the grab.
        scene.Tool.layerMask = 0;
        scene.Script.Press(1, scene.ScreenOf(Vector3.Zero));
        scene.Frame();
        Assert.Null(scene.Tool.HeldBy(1));
        Assert.Equal(0.3f, box.Drag);
    }

    [Fact]
    public void Two_fingers_on_one_body_leave_its_drag_as_it_was_whichever_lifts_first()
    {
        var box = scene.Box("box", Vector3.Zero);
        scene.Script.Press(0, scene.ScreenOf(new Vector3(-0.2f, 0, -0.5f)));
        scene.Frame();
        // The second finger finds the body with its drag already raised to 1. If that were taken
        // for the body's own value, the last release would leave 1 instead of 0.3.
        scene.Script.Press(1, scene.ScreenOf(new Vector3(0.2f, 0, -0.5f)));
        scene.Frame();
        Assert.Same(box, scene.Tool.HeldBy(1));

        scene.Script.Release(0);
        scene.World.RunFrames(3);
        // Finger 1 still holds the box, so the held drag must outlast the first finger's release.
        Assert.Equal(1f, box.Drag);
        scene.Script.Release(1);
        scene.World.RunFrames(3);

        Assert.Equal((0.3f, 0.07f), (box.Drag, box.AngularDrag));
    }

    [Fact]
    public void A_finger_that_comes_back_at_once_starts_a_fresh_drag()
    {
        var box = scene.Box("box", Vector3.Zero);
        var at = scene.ScreenOf(Vector3.Zero);
        scene.Script.Press(0, at);
        scene.Frame();
        // One frame is too short for the release to finish, so the new press arrives while the old
        // drag is ending. The fresh drag must still end with 0.3 and 0.07, not with the held
        // values.
        scene.Script.Release(0);
        scene.Frame();
        scene.Script.Press(0, at);
        scene.Frame();
        Assert.Same(box, scene.Tool.HeldBy(0));

        scene.Script.Release(0);
        scene.World.RunFrames(3);
        Assert.Equal((0.3f, 0.07f), (box.Drag, box.AngularDrag));
        Assert.Null(scene.Tool.springJoints[0].ConnectedBody);
    }

    [Fact]
    public void The_centre_of_mass_option_hooks_the_spring_there()
    {
        var box = scene.Box("box", Vector3.Zero);
        box.CenterOfMass = new Vector3(0.1f, -0.2f, 0f);
        scene.Tool.centerOfMass = true;

        // The touch is well away from the centre of mass, so the anchor tells which of the two
        // points was used.
        scene.Script.Press(0, scene.ScreenOf(new Vector3(0.4f, 0.4f, -0.5f)));
        scene.Frame();

        Assert.Equal(new Vector3(0.1f, -0.2f, 0f), scene.Tool.springJoints[0].ConnectedAnchor);
    }

    /// <summary>
    /// Unscaled, the spring is 10 and the damper 0.2. Scaled, the spring multiplies by the whole
    /// chain, 2 + 1 + 4 = 7 kg, or by 2 + 1 = 3 kg when the link to c is off. The damper multiplies
    /// by the held body alone, 2 kg, in both cases.
    /// </summary>
    [Theory]
    [InlineData(false, false, 10f, 0.2f)]
    [InlineData(true, false, 10f * 7f, 0.2f * 2f)]
    [InlineData(true, true, 10f * 3f, 0.2f * 2f)]
    public void Scaled_with_mass_the_spring_is_per_kilogram_of_everything_jointed_to_the_body_and_the_damper_per_kilogram_of_the_body(bool scaled, bool cut, float spring, float damper)
    {
        // A chain a - b - c of 2, 1 and 4 kg, held by a; the link to c is switched off when cut.
        var a = scene.Box("a", Vector3.Zero);
        var b = scene.Box("b", new Vector3(3, 0, 0));
        var c = scene.Box("c", new Vector3(6, 0, 0));
        a.Mass = 2f;
        b.Mass = 1f;
        c.Mass = 4f;
        // The joint sits on b and points at a, the held body. The mass count must therefore also
        // find joints that other bodies attach to the held one.
        b.SceneObject.AddComponent<RagdollJoint>().ConnectedBody = a;
        var link = c.SceneObject.AddComponent<SpringJoint>();
        link.ConnectedBody = b;
        link.Enabled = !cut;
        scene.Tool.scaleWithMass = scaled;

        scene.Script.Press(0, scene.ScreenOf(Vector3.Zero));
        scene.Frame();

        var joint = scene.Tool.springJoints[0];
        Assert.Same(a, joint.ConnectedBody);
        Assert.Equal(spring, joint.Spring, 1e-3f);
        Assert.Equal(damper, joint.Damper, 1e-4f);
    }

    [Fact]
    public void A_body_destroyed_while_held_ends_its_drag_quietly()
    {
        var box = scene.Box("box", Vector3.Zero);
        scene.Script.Press(0, scene.ScreenOf(Vector3.Zero));
        scene.Frame();
        using var log = Log.Record();

        // The body goes between two frames while finger 0 is still down, so the tool meets the
        // loss in its next frame and then handles a release with nothing left to restore.
        scene.World.DestroyImmediate(box.SceneObject);
        scene.Frame();
        scene.Script.Release(0);
        scene.World.RunFrames(3);

        Assert.Empty(log.Errors);
        Assert.Null(scene.Tool.HeldBy(0));
    }

    [Fact]
    public void The_left_and_right_mouse_buttons_hold_two_bodies_at_once()
    {
        var a = scene.Box("a", new Vector3(-2, 0, 0));
        var b = scene.Box("b", new Vector3(2, 0, 0));
        scene.Script.PressMouse(0, scene.ScreenOf(a.Node.Position));
        scene.Frame();
        scene.Script.PressMouse(1, scene.ScreenOf(b.Node.Position));
        scene.Frame();

        Assert.Same(a, scene.Tool.HeldBy(0));
        Assert.Same(b, scene.Tool.HeldBy(1));

        scene.Script.ReleaseMouse(0);
        scene.World.RunFrames(3);
        Assert.Null(scene.Tool.HeldBy(0));
        // Button 1 was not released, so ending the drag of button 0 must leave its body held.
        Assert.Same(b, scene.Tool.HeldBy(1));
    }

    [Fact]
    public void A_touch_that_lands_on_a_button_grabs_nothing_behind_it()
    {
        var box = scene.Box("box", Vector3.Zero);
        var canvas = new SceneObject(scene.World, "Canvas");
        canvas.AddComponent<Canvas>();
        var buttonObject = new SceneObject(scene.World, "Button");
        buttonObject.Node.SetParent(canvas.Node, worldPositionStays: false);
        buttonObject.AddComponent<UiRect>().sizeDelta = new Vector2(200, 200);
        buttonObject.AddComponent<Image>();
        var clicks = 0;
        buttonObject.AddComponent<Button>().onClick.AddListener(() => clicks++);
        scene.Frame();

        // The camera looks straight at the origin, so this point is the middle of the screen,
        // where the button covers the box.
        var centre = scene.ScreenOf(Vector3.Zero);
        scene.Script.Press(0, centre);
        scene.Frame();
        scene.Script.Release(0);
        scene.World.RunFrames(2);

        // The click shows that the touch did reach the button, so the missing grab is not just a
        // touch that went astray.
        Assert.Equal(1, clicks);
        Assert.Null(scene.Tool.HeldBy(0));
        Assert.Equal(0.3f, box.Drag);

        // Away from the button the same body is grabbed.
        buttonObject.SetActive(false);
        scene.Frame();
        scene.Script.Press(0, centre);
        scene.Frame();
        Assert.Same(box, scene.Tool.HeldBy(0));
    }
}
