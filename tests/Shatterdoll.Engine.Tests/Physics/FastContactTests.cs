/*
 * Runs small scenes frame by frame and compares the enter, stay and exit events kept by a
 * ContactLog with what the motion should cause. The cases are a kinematic body swept through a
 * target, a fast dynamic bat that must strike or narrowly miss, a blade turning under a pressed
 * part, and a box lifted by hand. Bodies are set up first, then moved or given a velocity, and the
 * log is read after the frames have run. Cube and Disc build the shapes, and sizes and gaps are
 * chosen so the expected step of contact can be worked out by hand.
 */
using System.Numerics;
using Shatterdoll.Engine;

namespace Shatterdoll.Engine.Tests.Physics;

/// <summary>Contact events of fast, swept and spinning bodies, whose contacts Jitter solves and lets go within a step.</summary>
public sealed class FastContactTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case and disposes it afterwards, so no bodies or
    /// contacts carry over between cases.
    /// </summary>
    private readonly World world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void AKinematicContinuousPunchRaisesEnterOnBothSidesWithItsFullSpeed()
    {
        var target = Cube("target", Vector3.Zero, 0.4f);
        var targetLog = target.SceneObject.AddComponent<ContactLog>();
        var glove = Cube("glove", new Vector3(1.6f, 0f, 0f), 0.4f);
        glove.IsKinematic = true;
        glove.CollisionDetectionMode = CollisionDetectionMode.Continuous;
        var gloveLog = glove.SceneObject.AddComponent<ContactLog>();
        // One frame at rest before the punch. The faces are 1.2 apart, and the exact event lists
        // below would also show anything raised here.
        world.RunFrame(Scene.Step);

        // 1.8 units in one step (90 units/s): the glove ends beyond where the target stood.
        glove.MovePosition(new Vector3(-0.2f, 0f, 0f));
        world.RunFrame(Scene.Step);

        Assert.Equal(["enter glove"], targetLog.Events);
        Assert.Equal(["enter target"], gloveLog.Events);
        // The velocity is the other body's as seen from the log's owner: the target sees the glove
        // arrive at 1.8 / 0.02 s = 90 along -x. The normal points the same way, from glove to
        // target.
        QueryTests.AssertNear(new Vector3(-90f, 0f, 0f), targetLog.EnterVelocities[0], 0.5f);
        QueryTests.AssertNear(-Vector3.UnitX, targetLog.EnterNormals[0], 1e-3f);
        Assert.True(target.Velocity.X < -50f, $"the target moves at {target.Velocity}");
        // A kinematic body reaches the pose it was sent to, whatever it hits on the way.
        Assert.Equal(-0.2f, glove.Position.X, 1e-4f);
    }

    [Theory]
    [InlineData(CollisionDetectionMode.Continuous)]
    [InlineData(CollisionDetectionMode.ContinuousDynamic)]
    [InlineData(CollisionDetectionMode.ContinuousSpeculative)]
    public void AContinuousBatAt30StrikesAThinPartInsteadOfPassingThrough(CollisionDetectionMode mode)
    {
        var part = Cube("part", Vector3.Zero, 0.4f);
        var partLog = part.SceneObject.AddComponent<ContactLog>();
        var bat = Scene.Floating("bat", new Vector3(-1f, 0f, 0f));
        bat.GetComponent<BoxCollider>()!.Size = new Vector3(0.25f, 1f, 0.25f);
        bat.CollisionDetectionMode = mode;
        bat.Velocity = new Vector3(30f, 0f, 0f);

        // The bat covers 0.6 a step. Its front face starts 0.675 from the part, so contact falls
        // early in the second step, which unhindered would carry its centre from -0.4 to 0.2, past
        // the part's centre.
        world.RunFrames(4, Scene.Step);

        // Only enters are counted, since the struck part may fly off and log an exit as well.
        Assert.Equal("enter bat", Assert.Single(partLog.Events, e => e.StartsWith("enter", StringComparison.Ordinal)));
        Assert.Equal(30f, partLog.EnterVelocities[0].X, 0.5f);
        Assert.True(part.Velocity.X > 5f, $"the part moves at {part.Velocity}");
        Assert.True(bat.Position.X < part.Position.X, "the bat stays behind the part it struck");
    }

    [Fact]
    public void AContinuousBatSweepingPastAPartRaisesNothing()
    {
        // Its path passes 0.05 above the part: near enough to be looked at, never touching.
        var part = Cube("part", Vector3.Zero, 0.4f);
        var partLog = part.SceneObject.AddComponent<ContactLog>();
        var bat = Scene.Floating("bat", new Vector3(-1f, 0.75f, 0f));
        bat.GetComponent<BoxCollider>()!.Size = new Vector3(0.25f, 1f, 0.25f);
        bat.CollisionDetectionMode = CollisionDetectionMode.Continuous;
        bat.Velocity = new Vector3(30f, 0f, 0f);

        // Six steps carry the bat 3.6 units, from -1 to 2.6, so it has fully cleared the part by
        // the end.
        world.RunFrames(6, Scene.Step);

        Assert.Empty(partLog.Events);
        Assert.Equal(Vector3.Zero, part.Velocity);
        Assert.Equal(30f, bat.Velocity.X, 1e-3f);
    }

    [Fact]
    public void APartPressedOnABladeSpinning100DegreesAStepStaysInContactEveryStep()
    {
        var blade = new SceneObject("blade");
        blade.AddComponent<MeshCollider>().SharedMesh = Disc(0.5f, 0.1f, 12);
        var spin = blade.AddComponent<RigidBody>();
        spin.IsKinematic = true;

        // Held on the blade's face like a gripped limb: it can only be pushed along the blade's axis.
        var part = Cube("part", new Vector3(0.2f, 0f, -0.249f), 0.4f);
        // Only z is left free. The part's front face is at -0.049 and the blade's at -0.05, so
        // they start overlapped by 0.001.
        part.Constraints = RigidBodyConstraints.FreezePositionX | RigidBodyConstraints.FreezePositionY | RigidBodyConstraints.FreezeRotation;
        var log = part.SceneObject.AddComponent<ContactLog>();
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 100f * MathF.PI / 180f);
        void Step()
        {
            part.AddForce(new Vector3(0f, 0f, 20f));
            spin.MoveRotation(blade.Node.Rotation * turn);
            world.RunFrame(Scene.Step);
        }

        Step();
        Assert.Equal(["enter blade"], log.Events);
        // The first step gave the enter, so step i after it must bring the stay count to exactly
        // i; one missed step fails at once.
        for (var i = 1; i <= 50; i++)
        {
            Step();
            Assert.Equal(i, log.Stays);
        }

        Assert.Equal(["enter blade"], log.Events);
        Assert.Equal(-0.249f, part.Position.Z, 0.01f);
    }

    [Theory]
    [InlineData(PhysicsWorld.LastingMargin * 0.6f, false)]
    [InlineData(PhysicsWorld.LastingMargin * 3f, true)]
    public void AContactLastsWhileItsShapesStayWithinTheMargin(float lift, bool parts)
    {
        // Placing the box by hand makes Jitter drop its contact; the shapes decide whether it lasts.
        Scene.Floor();
        var box = Scene.Floating("box", new Vector3(0f, 0.499f, 0f));
        var log = box.SceneObject.AddComponent<ContactLog>();
        world.RunFrame(Scene.Step);
        Assert.Equal(["enter floor"], log.Events);

        box.Position = new Vector3(0f, 0.499f + lift, 0f);
        world.RunFrames(3, Scene.Step);

        Assert.Equal(parts ? ["enter floor", "exit floor"] : ["enter floor"], log.Events);
        // A contact that lasts gives one stay for each of the three frames; one that parts gives
        // its exit and no stay.
        Assert.Equal(parts ? 0 : 3, log.Stays);
        Assert.Equal(0.499f + lift, box.Position.Y, 1e-4f);
    }

    /// <summary>A floating box of edge <paramref name="size"/> with no gravity and no drag.</summary>
    private static RigidBody Cube(string name, Vector3 position, float size)
    {
        var rb = Scene.Floating(name, position);
        rb.GetComponent<BoxCollider>()!.Size = new Vector3(size);
        return rb;
    }

    /// <summary>A flat prism facing z: the hull of a toothed blade of the given outline corners.</summary>
    private static Mesh Disc(float radius, float thickness, int corners)
    {
        // Back and front corners alternate, so 12 corners give 24 points, 30 degrees apart. No
        // triangles are set, as the collider takes the hull of the points.
        var vertices = new Vector3[corners * 2];
        for (var i = 0; i < corners; i++)
        {
            var angle = i * MathF.Tau / corners;
            var (sin, cos) = MathF.SinCos(angle);
            vertices[2 * i] = new Vector3(cos * radius, sin * radius, -thickness / 2f);
            vertices[(2 * i) + 1] = new Vector3(cos * radius, sin * radius, thickness / 2f);
        }

        return new Mesh("disc") { Vertices = vertices };
    }
}
