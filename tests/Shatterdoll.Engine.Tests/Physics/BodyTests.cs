/*
 * Exercises RigidBody from the outside: forces, drag, explosions, kinematic moves, constraints,
 * centre of mass, interpolation and removal. A test builds bodies with the Scene helpers, changes
 * them, steps the world by Scene.Step and compares the result with a value worked out by hand.
 * Some effects show at once and others only after a step, so where a RunFrame stands between a
 * change and its assert is part of what is tested. The bodies from Scene.Floating do not fall,
 * which keeps gravity out of the sums.
 */
using System.Numerics;
using Shatterdoll.Engine;

namespace Shatterdoll.Engine.Tests.Physics;

public sealed class BodyTests : IDisposable
{
    /// <summary>
    /// Created anew for each test, since xUnit builds a fresh instance of the class every time, and
    /// disposed after it.
    /// </summary>
    private readonly World world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Force and Impulse are divided by the mass, Acceleration and VelocityChange are not; the
    /// first two rows are also scaled by the step. That gives 0.1, 0.2, 5 and 10 in the order
    /// listed.
    /// </summary>
    public static TheoryData<ForceMode, float> ForceModes => new()
    {
        // A push of 10 along x on a 2 kg body, over one 0.02 s step where it acts over time.
        { ForceMode.Force, 10f / 2f * Scene.Step },
        { ForceMode.Acceleration, 10f * Scene.Step },
        { ForceMode.Impulse, 10f / 2f },
        { ForceMode.VelocityChange, 10f },
    };

    [Theory]
    [MemberData(nameof(ForceModes))]
    public void ForceModesChangeVelocityByTheUsualAmounts(ForceMode mode, float expected)
    {
        var rb = Scene.Floating("b", Vector3.Zero, mass: 2f);
        rb.AddForce(new Vector3(10f, 0f, 0f), mode);
        world.RunFrame(Scene.Step);
        Assert.Equal(expected, rb.Velocity.X, 4);
        world.RunFrame(Scene.Step);
        Assert.Equal(expected, rb.Velocity.X, 4); // a force lasts one step
    }

    [Fact]
    public void TorqueAndOffCentreForcesTurnTheBody()
    {
        var spun = Scene.Floating("spun", Vector3.Zero);
        spun.AddTorque(new Vector3(0f, 1f, 0f), ForceMode.VelocityChange);
        // Read without running a frame: a velocity change takes effect as soon as it is added.
        Assert.Equal(1f, spun.AngularVelocity.Y, 4);

        var pushed = Scene.Floating("pushed", new Vector3(10f, 0f, 0f));
        // The push along +z lands 0.5 to the +x side of the centre. The cross product (0.5, 0, 0)
        // x (0, 0, 1) is (0, -0.5, 0), hence a negative spin about y. That spin adds to the
        // forward speed on the pushed side, which the rim check below reads.
        pushed.AddForceAtPosition(new Vector3(0f, 0f, 1f), new Vector3(10.5f, 0f, 0f), ForceMode.Impulse);
        Assert.Equal(1f, pushed.Velocity.Z, 4);
        Assert.True(pushed.AngularVelocity.Y < -0.1f, $"{pushed.AngularVelocity}");
        var rim = pushed.GetPointVelocity(new Vector3(10.5f, 0f, 0f));
        Assert.True(rim.Z > pushed.Velocity.Z, "the pushed side moves faster than the centre");

        var relative = Scene.Floating("relative", new Vector3(20f, 0f, 0f));
        relative.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        // The force is given in the body's own axes; after the quarter turn about y its +z points
        // along world +x.
        relative.AddRelativeForce(Vector3.UnitZ, ForceMode.VelocityChange);
        QueryTests.AssertNear(Vector3.UnitX, relative.Velocity);

        // The turn response about an axis is the spin a unit twist impulse about it gives.
        var heavy = Scene.Floating("heavy", new Vector3(30f, 0f, 0f), mass: 4f);
        var axis = Vector3.Normalize(new Vector3(1f, 2f, 0f));
        // Taken before the torque is applied, then compared with the part of the resulting spin
        // that lies along the axis. The axis is tilted on purpose off the box axes, so a response
        // worked out for x, y or z alone is not enough.
        var response = heavy.TurnResponse(axis);
        heavy.AddTorque(axis, ForceMode.Impulse);
        Assert.Equal(response, Vector3.Dot(heavy.AngularVelocity, axis), 4);
        Assert.True(response < spun.TurnResponse(axis), "a heavier body of the same shape turns less");
    }

    [Fact]
    public void ABodyThatLosesItsLastColliderComesToRestUntilItHasOneAgain()
    {
        // A torn limb on a voxel model's mesh collider: the model shot away leaves the mesh empty.
        var limb = new SceneObject("limb");
        limb.Node.Position = new Vector3(0f, 5f, 0f);
        var body = limb.AddComponent<RigidBody>();
        var model = new SceneObject("model");
        // The collider sits on a child object, so the body has to notice a change to a shape that
        // is not on its own node.
        model.Node.SetParent(limb.Node, worldPositionStays: false);
        var collider = model.AddComponent<MeshCollider>();
        collider.Convex = true;
        collider.SharedMesh = Primitives.CubeMesh();
        var bare = Scene.Box("bare", new Vector3(10f, 5f, 0f));
        // Switched off before the first step, so this body never enters the simulation with a
        // shape. It is the control for the check further down.
        bare.SceneObject.GetComponent<BoxCollider>()!.Enabled = false;
        world.RunFrames(10, Scene.Step);
        Assert.True(body.Velocity.Y < -1f, $"{body.Velocity}");

        collider.SharedMesh = null;
        // One step lets the body take in the loss of its shape before its resting place is noted;
        // from then on the position must be exactly equal, not merely close.
        world.RunFrame(Scene.Step);
        var restedAt = limb.Node.Position;
        world.RunFrames(50, Scene.Step);

        Assert.Equal(restedAt, limb.Node.Position);
        Assert.Equal(Vector3.Zero, body.Velocity);
        // A body that never had a collider is not one that lost it: it falls as before.
        Assert.True(bare.Velocity.Y < -5f, $"{bare.Velocity}");

        collider.SharedMesh = Primitives.CubeMesh();
        world.RunFrames(10, Scene.Step);
        Assert.True(limb.Node.Position.Y < restedAt.Y - 0.1f, "the body did not fall again once it had a shape");
    }

    [Fact]
    public void DragSlowsVelocityByOneOverOnePlusStepTimesDrag()
    {
        var rb = Scene.Floating("b", Vector3.Zero);
        rb.Drag = 5f;
        rb.AngularDrag = 5f;
        rb.Velocity = new Vector3(10f, 0f, 0f);
        rb.AngularVelocity = new Vector3(0f, 2f, 0f);
        world.RunFrame(Scene.Step);
        // With a step of 0.02 and a drag of 5 the factor is 1 / 1.1, about 0.909: 10 drops to
        // about 9.09 and the spin from 2 to about 1.82. It compounds with each step, so after 50
        // steps about 0.085 is left of the 10.
        var factor = 1f / (1f + (Scene.Step * 5f));
        Assert.Equal(10f * factor, rb.Velocity.X, 3);
        Assert.Equal(2f * factor, rb.AngularVelocity.Y, 3);
        world.RunFrames(49, Scene.Step);
        Assert.Equal(10f * MathF.Pow(factor, 50), rb.Velocity.X, 2);
    }

    [Fact]
    public void ExplosionForceFallsOffLinearlyWithDistanceAndEndsAtTheRadius()
    {
        // Unit boxes whose near faces lie 1, 2, 3 and 6 units from the blast.
        var bodies = new[] { 1.5f, 2.5f, 3.5f, 6.5f }.Select(x => Scene.Floating($"at {x}", new Vector3(x, 0f, 0f))).ToArray();
        foreach (var rb in bodies)
        {
            // The fall-off is measured to the nearest face, not to the centre: the box centred at
            // 1.5 gets 100 * (1 - 1/5) = 80, where its centre distance would give 70. The others
            // get 60, 40 and 0.
            rb.AddExplosionForce(100f, Vector3.Zero, 5f, 0f, ForceMode.Impulse);
        }

        var speeds = bodies.Select(b => b.Velocity.X).ToArray();
        Assert.Equal(100f * (1f - (1f / 5f)), speeds[0], 3);
        Assert.Equal(100f * (1f - (2f / 5f)), speeds[1], 3);
        Assert.Equal(100f * (1f - (3f / 5f)), speeds[2], 3);
        Assert.Equal(0f, speeds[3]);
        Assert.All(bodies, b => Assert.True(MathF.Abs(b.Velocity.Y) < 1e-4f));

        var lifted = Scene.Floating("lifted", new Vector3(0f, 0f, 10f));
        // The lift tilts the direction of the push but not its size, so the speed remains exactly
        // 10, and with a radius of 0 distance takes nothing off either.
        lifted.AddExplosionForce(10f, new Vector3(0f, 0f, 8f), 0f, 2f, ForceMode.VelocityChange);
        Assert.True(lifted.Velocity.Y > 0f && lifted.Velocity.Z > 0f, "the upwards modifier lifts; a radius of 0 reaches any distance");
        Assert.Equal(10f, lifted.Velocity.Length(), 3);
    }

    [Fact]
    public void KinematicBodiesAreNotPushedAndMovePositionCarriesOthersAlong()
    {
        Scene.Floor();
        var wall = Scene.Box("wall", new Vector3(3f, 1f, 0f), size: new Vector3(1f, 2f, 4f));
        wall.IsKinematic = true;
        var ball = Scene.Ball("ball", new Vector3(0f, 0.5f, 0f));
        ball.Velocity = new Vector3(20f, 0f, 0f);
        // The wall's near face is at x = 2.5. The ball covers 0.4 per step at first, less than the
        // wall's thickness of 1, and must end on its own side while the wall has not moved.
        world.RunFor(1f, Scene.Step);
        QueryTests.AssertNear(new Vector3(3f, 1f, 0f), wall.Position);
        Assert.True(ball.Position.X < 2.5f, $"the ball bounced off at {ball.Position}");

        // A kinematic pusher moved each frame shoves the crate ahead of it.
        var crate = Scene.Box("crate", new Vector3(-3f, 0.5f, 0f));
        var pusher = Scene.Box("pusher", new Vector3(-5f, 0.5f, 0f));
        pusher.IsKinematic = true;
        world.RunFrames(5, Scene.Step);
        for (var i = 1; i <= 50; i++)
        {
            // The move is carried out by the next step, so it is asked for before each frame.
            // Fifty moves of 0.04 bring the pusher from -5 to -3 and its front face to -2.5; a
            // crate pushed ahead of it then has its centre near -2, and the check below leaves
            // some slack.
            pusher.MovePosition(new Vector3(-5f + (i * 0.04f), 0.5f, 0f));
            world.RunFrame(Scene.Step);
            Assert.Equal(-5f + (i * 0.04f), pusher.Position.X, 4);
        }

        Assert.True(crate.Position.X > -2.2f, $"the crate was pushed to {crate.Position}");
        Assert.Equal(0.5f, pusher.Position.Y, 4);
    }

    [Fact]
    public void MoveRotationTurnsAKinematicBodyWithinOneStep()
    {
        var rb = Scene.Box("k", Vector3.Zero);
        rb.IsKinematic = true;
        var target = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);
        rb.MoveRotation(target);
        world.RunFrame(Scene.Step);
        // A quaternion and its negation are the same rotation, so the absolute value of the dot
        // product is compared. Both the body and its node must have turned.
        Assert.True(MathF.Abs(Quaternion.Dot(target, rb.Rotation)) > 0.99999f, $"{rb.Rotation}");
        Assert.True(MathF.Abs(Quaternion.Dot(target, rb.Node.Rotation)) > 0.99999f);
        // Once the target is reached no spin is left over to turn the body further.
        Assert.Equal(Vector3.Zero, rb.AngularVelocity);
    }

    [Fact]
    public void GravityLocksAndCentreOfMassBehave()
    {
        var falling = Scene.Floating("falling", Vector3.Zero);
        falling.UseGravity = true;
        // Written as Engine.Physics because plain Physics would mean this file's own namespace.
        // The 50 steps that count make 1 s, so the speed equals the gravity of 0.5.
        Engine.Physics.Gravity = new Vector3(0f, -0.5f, 0f);
        world.RunFrames(51, Scene.Step);
        Assert.Equal(-0.5f, falling.Velocity.Y, 3); // gravity reaches a new body from its second step on

        var locked = Scene.Floating("locked", new Vector3(10f, 0f, 0f));
        // The push has an x and a y part so that both are seen at once: x goes through and the
        // frozen y is swallowed, as is the torque.
        locked.Constraints = RigidBodyConstraints.FreezePositionY | RigidBodyConstraints.FreezeRotation;
        locked.AddForce(new Vector3(1f, 1f, 0f), ForceMode.VelocityChange);
        locked.AddTorque(Vector3.One, ForceMode.VelocityChange);
        world.RunFrame(Scene.Step);
        Assert.Equal(1f, locked.Velocity.X, 4);
        Assert.Equal(0f, locked.Velocity.Y);
        Assert.Equal(Vector3.Zero, locked.AngularVelocity);

        // Two boxes side by side: the centre lies between them until it is set by hand.
        var obj = new SceneObject("pair");
        obj.Node.Position = new Vector3(0f, 20f, 0f);
        obj.AddComponent<BoxCollider>().Center = new Vector3(1f, 0f, 0f);
        obj.AddComponent<BoxCollider>().Center = new Vector3(3f, 0f, 0f);
        var rb = obj.AddComponent<RigidBody>();
        // The centre of mass is local to the object: midway between 1 and 3 is 2. Position stays
        // the node's origin throughout, so moving the centre by hand must not shift the object.
        QueryTests.AssertNear(new Vector3(2f, 0f, 0f), rb.CenterOfMass);
        QueryTests.AssertNear(new Vector3(2f, 20f, 0f), rb.WorldCenterOfMass);
        QueryTests.AssertNear(new Vector3(0f, 20f, 0f), rb.Position);
        rb.CenterOfMass = new Vector3(1f, 0f, 0f);
        QueryTests.AssertNear(new Vector3(1f, 20f, 0f), rb.WorldCenterOfMass);
        QueryTests.AssertNear(new Vector3(0f, 20f, 0f), obj.Node.Position);
        rb.ResetCenterOfMass();
        QueryTests.AssertNear(new Vector3(2f, 0f, 0f), rb.CenterOfMass);
    }

    [Fact]
    public void InterpolatedNodesShowTheBodyBetweenItsLastTwoSteps()
    {
        var smooth = Scene.Floating("smooth", Vector3.Zero);
        smooth.Interpolation = RigidBodyInterpolation.Interpolate;
        smooth.Velocity = Vector3.UnitX;
        var ahead = Scene.Floating("ahead", new Vector3(0f, 5f, 0f));
        ahead.Interpolation = RigidBodyInterpolation.Extrapolate;
        ahead.Velocity = Vector3.UnitX;
        var plain = Scene.Floating("plain", new Vector3(0f, 10f, 0f));
        plain.Velocity = Vector3.UnitX;

        // One 0.02 s step runs and 0.01 s waits. The interpolated node shows halfway from 0 to
        // 0.02, the extrapolated one runs on from 0.02 to 0.03, and the plain one shows the last
        // step. The body's own position is 0.02 whatever the node shows.
        world.RunFrame(0.03f); // one step, half a step left over
        Assert.Equal(0.02f, smooth.Position.X, 4);
        Assert.Equal(0.01f, smooth.Node.Position.X, 4);
        Assert.Equal(0.03f, ahead.Node.Position.X, 4);
        Assert.Equal(0.02f, plain.Node.Position.X, 4);

        // The waiting 0.01 s and this 0.01 s together make up the second step.
        world.RunFrame(0.01f); // a second step, nothing left over: the node shows the step before
        Assert.Equal(0.04f, smooth.Position.X, 4);
        Assert.Equal(0.02f, smooth.Node.Position.X, 4);
        Assert.Equal(0.04f, plain.Node.Position.X, 4);

        // Stepping on from an in-between pose does not drag the body back to it.
        world.RunFrames(10, Scene.Step);
        // Two steps before and ten since make 12 * 0.02 = 0.24; restarting from the node's shown
        // pose would have lost one step's worth.
        Assert.Equal(0.24f, smooth.Position.X, 3);
    }

    [Fact]
    public void BadSettingsAreRefusedWithMessages()
    {
        var rb = Scene.Floating("b", Vector3.Zero);
        // Settings out of range throw at the call, here for a mass of 0, negative drag, a NaN
        // position and layer number 32. An infinite force is the exception: it is dropped and the
        // body stays at rest.
        Assert.Throws<ArgumentOutOfRangeException>(() => rb.Mass = 0f);
        Assert.Throws<ArgumentOutOfRangeException>(() => rb.Drag = -1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => rb.MovePosition(new Vector3(float.NaN, 0f, 0f)));
        Assert.Throws<ArgumentOutOfRangeException>(() => Engine.Physics.IgnoreLayerCollision(0, 32));
        rb.AddForce(new Vector3(float.PositiveInfinity, 0f, 0f)); // ignored, not poisoning the body
        world.RunFrame(Scene.Step);
        Assert.Equal(Vector3.Zero, rb.Velocity);
    }

    [Fact]
    public void DestroyingABodyLeavesItsCollidersStaticAndItsObjectStill()
    {
        Scene.Floor();
        var rb = Scene.Box("box", new Vector3(0f, 5f, 0f));
        world.RunFrames(10, Scene.Step);
        var y = rb.Node.Position.Y;
        // Only the body component goes. Its collider stays in the world as a static one, which is
        // why the box no longer falls.
        world.DestroyImmediate(rb);
        world.RunFrames(10, Scene.Step);
        Assert.Equal(y, rb.Node.Position.Y);
        // The ray comes down from above the box, so it meets the box before the floor. The hit
        // names the object but has no body to report.
        Assert.True(Engine.Physics.Raycast(new Vector3(0f, 20f, 0f), -Vector3.UnitY, out var hit));
        Assert.Equal("box", hit.SceneObject!.Name);
        Assert.Null(hit.RigidBody);
    }
}
