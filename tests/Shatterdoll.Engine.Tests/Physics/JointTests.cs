/*
 * Checks spring joints and ragdoll joints by running small rigs and reading distances, angles and
 * speeds afterwards. DragRig hangs a ball from a kinematic anchor for the spring tests, and Limb
 * hangs a box from a kinematic box for most of the ragdoll tests. Each test sets the joint's
 * values, pushes or drops the free body for some frames, then compares the result with a figure
 * worked out from statics or with the limit plus a few degrees of give. The rigs' order matters:
 * bodies are placed before they are linked, because automatic anchors come from their poses.
 */
using System.Numerics;
using Shatterdoll.Engine;

namespace Shatterdoll.Engine.Tests.Physics;

public sealed class JointTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each one has a world of its own, disposed
    /// when the case ends.
    /// </summary>
    private readonly World world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void SpringJointDefaultsMatchTheUsualEngines()
    {
        var obj = new SceneObject("s");
        obj.AddComponent<RigidBody>();
        var spring = obj.AddComponent<SpringJoint>();
        Assert.Equal(10f, spring.Spring);
        Assert.Equal(0.2f, spring.Damper);
        // Zero means no slack: the spring pulls as soon as the two anchor points part.
        Assert.Equal(0f, spring.MaxDistance);
        Assert.True(spring.AutoConfigureConnectedAnchor);
        Assert.False(spring.EnableCollision);
    }

    [Fact]
    public void ASpringLeavesABodyAloneWithinItsSlackAndPullsItBackBeyond()
    {
        // The automatic anchor lies on the ball where the rig's anchor is, so the spring's
        // distance starts at 0 and not at 0.1, well within the slack of 0.2.
        var (anchor, spring, body) = DragRig(new Vector3(0f, 0.1f, 0f));
        spring.Spring = 50f;
        spring.Damper = 15f;
        spring.MaxDistance = 0.2f;
        body.UseGravity = false;
        body.Drag = 1f; // as the drag tool sets it; inside the slack only drag slows the body
        body.AngularDrag = 5f;
        world.RunFrames(20, Scene.Step);
        // Gravity is off and the body started at rest, so any speed at all could only have come
        // from the spring.
        Assert.Equal(Vector3.Zero, body.Velocity);

        // Pull the anchor away: the well-damped spring drags the body in without overshooting the slack.
        anchor.Node.Position = new Vector3(3f, 0f, 0f);
        // Keeps the smallest distance over the whole run, since the final distance alone would not
        // show a body that shot through the slack and came back.
        var nearest = float.MaxValue;
        for (var i = 0; i < 300; i++)
        {
            world.RunFrame(Scene.Step);
            nearest = MathF.Min(nearest, spring.CurrentDistance);
        }

        // The pull ends at 0.2, so the body comes to rest at about the edge of the slack or coasts
        // slightly inside it.
        Assert.InRange(spring.CurrentDistance, 0.15f, 0.21f);
        Assert.True(nearest > 0.1f, $"came as close as {nearest}");
        Assert.True(body.Velocity.Length() < 0.05f, $"still moving at {body.Velocity}");
        // The anchor is kinematic, so the spring's reaction must not drag it back.
        QueryTests.AssertNear(new Vector3(3f, 0f, 0f), anchor.Node.Position);
    }

    [Fact]
    public void AHangingBodyStretchesTheSpringByWeightOverStiffnessAndDampingCalmsIt()
    {
        var (anchor, spring, body) = DragRig(new Vector3(0f, -1f, 0f));
        spring.Spring = 100f;
        spring.Damper = 10f;
        spring.MaxDistance = 0.5f;
        body.Mass = 2f;
        world.RunFor(8f, Scene.Step);
        // At rest the pull equals the weight: 2 * 9.81 / 100 = 0.196 of stretch beyond the 0.5 of
        // slack, about 0.696 in all.
        var expected = 0.5f + (2f * 9.81f / 100f);
        Assert.Equal(expected, spring.CurrentDistance, 2);

        // Without damping the same drop keeps swinging far longer.
        var (_, undamped, other) = DragRig(new Vector3(10f, -1f, 0f), new Vector3(10f, 0f, 0f));
        undamped.Spring = 100f;
        undamped.Damper = 0f;
        undamped.MaxDistance = 0.5f;
        other.Mass = 2f;
        other.AngularDrag = 0f;
        // The damped ball goes back to its starting place at rest, so both balls make the same
        // drop over the same two seconds. The second rig stands 10 units off to keep them apart.
        body.Position = new Vector3(0f, -1f, 0f);
        body.Velocity = Vector3.Zero;
        world.RunFor(2f, Scene.Step);
        Assert.True(other.Velocity.Length() > body.Velocity.Length() * 5f, $"{other.Velocity} vs {body.Velocity}");
    }

    [Fact]
    public void DampingSidewaysStopsABodySwingingOnItsSpringWhereStretchingAloneLetsItSwing()
    {
        // Two balls hanging by their centres on stiff springs with a little slack, knocked sideways: short pendulums.
        var (_, plain, swinging) = DragRig(new Vector3(0f, -0.4f, 0f));
        var (_, sideways, calmed) = DragRig(new Vector3(5f, -0.4f, 0f), new Vector3(5f, 0f, 0f));
        sideways.DampSideways = true;
        foreach (var (spring, body) in (ReadOnlySpan<(SpringJoint, RigidBody)>)[(plain, swinging), (sideways, calmed)])
        {
            // An explicit anchor at the ball's centre replaces the automatic one, so the distance
            // starts at 0.4 and the pull has no lever arm to spin the ball.
            spring.ConnectedAnchor = Vector3.Zero;
            spring.Spring = 400f;
            spring.Damper = 20f;
            spring.MaxDistance = 0.3f;
            body.AngularDrag = 0f;
        }

        // Lets both balls settle at their resting stretch first, so the knock is the only
        // difference from rest.
        world.RunFor(2f, Scene.Step);
        swinging.Velocity = new Vector3(2f, 0f, 0f);
        calmed.Velocity = new Vector3(2f, 0f, 0f);
        // A pendulum about 0.32 long takes a little over a second to swing there and back. At 0.4
        // s it is past its first turning point and moving again, so a low speed means damping and
        // not the top of a swing.
        world.RunFor(0.4f, Scene.Step);

        Assert.True(calmed.Velocity.Length() < 0.2f, $"still swinging at {calmed.Velocity}");
        Assert.True(swinging.Velocity.Length() > 4f * calmed.Velocity.Length(), $"stopped at {swinging.Velocity} (the other at {calmed.Velocity}): stretching alone damped the swing");

        // Hanging at rest, the spring still stretches by weight over stiffness.
        world.RunFor(4f, Scene.Step);
        // Sideways damping must not carry any weight: 9.81 / 400 = 0.025 of stretch over the 0.3
        // of slack.
        Assert.Equal(0.3f + (9.81f / 400f), sideways.CurrentDistance, 2);
    }

    [Fact]
    public void AutoConfiguredAnchorsKeepTheGrabPointAndExplicitOnesWin()
    {
        var (_, spring, body) = DragRig(new Vector3(0f, -1f, 0f));
        world.RunFrame(Scene.Step);
        QueryTests.AssertNear(new Vector3(0f, 1f, 0f), spring.ConnectedAnchor); // the anchor in the body's space

        // Linking the body afresh gives the automatic anchor a chance to be worked out again; the
        // explicit value set afterwards must survive the next frame, even though it is zero.
        spring.ConnectedBody = null;
        spring.ConnectedBody = body;
        spring.ConnectedAnchor = Vector3.Zero;
        world.RunFrame(Scene.Step);
        Assert.Equal(Vector3.Zero, spring.ConnectedAnchor);
    }

    [Fact]
    public void DestroyingAJointFreesTheBody()
    {
        var (_, spring, body) = DragRig(new Vector3(0f, -1f, 0f));
        spring.Spring = 1000f;
        spring.Damper = 50f;
        world.RunFor(1f, Scene.Step);
        // With no slack the ball sags only 9.81 / 1000, about 0.01, below its start at -1.
        Assert.True(body.Position.Y > -1.2f);
        world.Destroy(spring);
        world.RunFor(1f, Scene.Step);
        // A second of free fall covers about 4.9 units, to near -5.9; the bound leaves room for
        // drag.
        Assert.True(body.Position.Y < -4f, $"fell to {body.Position}");
    }

    [Fact]
    public void RagdollJointKeepsTheAnchorsTogetherAndHoldsItsLimits()
    {
        var (upper, lower, joint) = Limb(swing1: 30f, swing2: 30f, lowTwist: -10f, highTwist: 10f);
        // Shove the lower limb sideways and twist it hard, again and again.
        for (var i = 0; i < 100; i++)
        {
            // The push acts 1 below the limb's centre, half a unit past its end, for a long lever
            // about the joint.
            lower.AddForceAtPosition(new Vector3(0f, 0f, 40f), lower.Position + new Vector3(0f, -1f, 0f));
            lower.AddTorque(new Vector3(0f, 20f, 0f));
            world.RunFrame(Scene.Step);
        }

        // The joint's anchor is in the lower limb's space; the same point in the upper limb's
        // space is the middle of its bottom face.
        var anchor = upper.Node.TransformPoint(new Vector3(0f, -0.5f, 0f));
        var lowerAnchor = lower.Node.TransformPoint(joint.Anchor);
        Assert.True(Vector3.Distance(anchor, lowerAnchor) < 0.05f, $"anchors {anchor} and {lowerAnchor} drifted apart");
        var swing = AngleBetween(upper.Node.TransformDirection(Vector3.UnitY), lower.Node.TransformDirection(Vector3.UnitY));
        // The lower bound proves the shoves really swung the limb; the upper one allows 4 degrees
        // of give over the limit of 30.
        Assert.InRange(swing, 15f, 34f);
        Assert.InRange(joint.CurrentTwist, -14f, 14f);
    }

    [Theory]
    [InlineData(0f, 0f, 40f, 10f)] // pushed along z the limb turns about the swing axis x: swing 1 holds it
    [InlineData(40f, 0f, 0f, 60f)] // pushed along x it turns about z: swing 2 holds it
    public void EachSwingLimitHoldsItsOwnAxis(float fx, float fy, float fz, float limit)
    {
        // The two swing limits differ widely, so mixing up the axes would land far outside the
        // range: 5 to 14 degrees for the first, 55 to 64 for the second.
        var (upper, lower, _) = Limb(swing1: 10f, swing2: 60f, lowTwist: -5f, highTwist: 5f);
        for (var i = 0; i < 100; i++)
        {
            lower.AddForceAtPosition(new Vector3(fx, fy, fz), lower.Position + new Vector3(0f, -0.5f, 0f));
            world.RunFrame(Scene.Step);
        }

        var swing = AngleBetween(upper.Node.TransformDirection(Vector3.UnitY), lower.Node.TransformDirection(Vector3.UnitY));
        Assert.InRange(swing, limit - 5f, limit + 4f);
    }

    [Fact]
    public void ABracedOrCappedJointGivesOnlyAsFarAsAllowedRoundTheBuiltPose()
    {
        var (upper, lower, joint) = Limb(swing1: 40f, swing2: 40f, lowTwist: -10f, highTwist: 10f);
        joint.Braced = true;
        float Swing() => AngleBetween(upper.Node.TransformDirection(Vector3.UnitY), lower.Node.TransformDirection(Vector3.UnitY));
        // Continues from wherever the limb was left, so the three phases below run in order on one
        // joint.
        void Shove()
        {
            for (var i = 0; i < 100; i++)
            {
                lower.AddForceAtPosition(new Vector3(0f, 0f, 40f), lower.Position + new Vector3(0f, -0.5f, 0f));
                world.RunFrame(Scene.Step);
            }
        }

        Shove();
        // Braced, the joint yields only a few degrees although its limits of 40 are unchanged.
        Assert.InRange(Swing(), 0f, 8f);

        // Let go while swung a little: the limits still count from where it was built, not from here.
        joint.Braced = false;
        Shove();
        // Had the zero moved to a pose already swung by 5 degrees, the limb would stop near 45 and
        // miss this range.
        Assert.InRange(Swing(), 35f, 44f);

        // A swing cap narrows the limits live round the same pose, pulling the limb back in.
        joint.SwingCap = 15f;
        Shove();
        Assert.InRange(Swing(), 10f, 19f);
    }

    [Fact]
    public void RagdollJointLinkedBodiesDoNotCollideAndAJointToTheWorldHoldsABodyUp()
    {
        var (upper, lower, _) = Limb(swing1: 5f, swing2: 5f, lowTwist: -5f, highTwist: 5f);
        world.RunFor(1f, Scene.Step);
        // The limbs' end faces meet at y = 9.5, so without the exclusion between linked bodies the
        // pair would be counted.
        Assert.Equal(0, world.RequireSystem<PhysicsWorld>().ContactPairCount);
        Assert.True(upper.Position.Y > 9.9f);

        var hung = Scene.Box("hung", new Vector3(10f, 5f, 0f));
        // No connected body is set, so the joint pins the box's top to the world point where it
        // was built, (10, 5.5, 0).
        var pin = hung.SceneObject.AddComponent<RagdollJoint>();
        pin.Anchor = new Vector3(0f, 0.5f, 0f);
        world.RunFor(2f, Scene.Step);
        Assert.True(Vector3.Distance(new Vector3(10f, 5.5f, 0f), hung.Node.TransformPoint(pin.Anchor)) < 0.05f);
    }

    [Fact]
    public void AJointBreaksAboveItsBreakForceAndTellsItsObject()
    {
        var (_, lower, joint) = Limb(swing1: 30f, swing2: 30f, lowTwist: -10f, highTwist: 10f);
        joint.BreakForce = 200f;
        var log = lower.SceneObject.AddComponent<BreakLog>();
        world.RunFrames(10, Scene.Step);
        // Null means no break was reported: the hanging weight alone stays under the break force.
        Assert.Null(log.Force);
        lower.AddForce(new Vector3(0f, -2000f, 0f));
        world.RunFrame(Scene.Step);
        // Comparing null with a number gives false, so this also proves that the message arrived.
        Assert.True(log.Force > 200f, $"{log.Force}");
        Assert.True(joint.IsDestroyed);
        world.RunFor(1f, Scene.Step);
        // Free fall alone takes the limb from 9 to about 4.1 in a second, so being below 5 shows
        // nothing holds it.
        Assert.True(lower.Position.Y < 5f, "the limb fell away");
    }

    private static float AngleBetween(Vector3 a, Vector3 b) =>
        MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)), -1f, 1f)) * 180f / MathF.PI;

    /// <summary>A kinematic anchor with a spring joint to a 1 kg ball below it, as the drag tool sets them up.</summary>
    private static (SceneObject Anchor, SpringJoint Spring, RigidBody Body) DragRig(Vector3 bodyAt, Vector3? anchorAt = null)
    {
        var anchor = new SceneObject("anchor");
        anchor.Node.Position = anchorAt ?? Vector3.Zero;
        anchor.AddComponent<RigidBody>().IsKinematic = true;
        var spring = anchor.AddComponent<SpringJoint>();
        var body = Scene.Ball("ball", bodyAt, radius: 0.25f);
        // Linked last, once both bodies stand in place, as the automatic anchor is taken from
        // their poses.
        spring.ConnectedBody = body;
        return (anchor, spring, body);
    }

    /// <summary>A kinematic upper limb with a dynamic lower limb hanging from it by a ragdoll joint at their shared end.</summary>
    private static (RigidBody Upper, RigidBody Lower, RagdollJoint Joint) Limb(float swing1, float swing2, float lowTwist, float highTwist)
    {
        // Both boxes are 1 tall with centres at 10 and 9, so they share the end at y = 9.5, which
        // is 0.5 up in the lower limb's space.
        var upper = Scene.Box("upper", new Vector3(0f, 10f, 0f), size: new Vector3(0.3f, 1f, 0.3f));
        upper.IsKinematic = true;
        var lower = Scene.Box("lower", new Vector3(0f, 9f, 0f), size: new Vector3(0.3f, 1f, 0.3f));
        var joint = lower.SceneObject.AddComponent<RagdollJoint>();
        joint.ConnectedBody = upper;
        joint.Anchor = new Vector3(0f, 0.5f, 0f);
        // Twist is about the limb's length and swing 1 about x, which leaves z for swing 2.
        joint.Axis = Vector3.UnitY;
        joint.SwingAxis = Vector3.UnitX;
        joint.Swing1Limit = swing1;
        joint.Swing2Limit = swing2;
        joint.LowTwistLimit = lowTwist;
        joint.HighTwistLimit = highTwist;
        return (upper, lower, joint);
    }

    /// <summary>
    /// Sits on the joint's own object, where the break message is delivered, and keeps the last
    /// force reported.
    /// </summary>
    private sealed class BreakLog : Component
    {
        public float? Force;

        protected internal override void OnJointBreak(float breakForce) => Force = breakForce;
    }
}
