/*
 * Steps whole scenes and checks that nodes, bodies and colliders agree: which pairs collide, what
 * moving a node or its parent does, how colliders change hands between bodies, and what copies
 * take from their template. The tests change a node or setting, run frames of Scene.Step, then
 * read the body, the node or a ray. The world field is not readonly because the repeatability test
 * replaces it halfway; Dispose then closes whichever world is current.
 */
using System.Numerics;
using Shatterdoll.Engine;

namespace Shatterdoll.Engine.Tests.Physics;

public sealed class WorldTests : IDisposable
{
    private World world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void TheLayerMatrixLetsBodiesFallThroughIgnoredLayers()
    {
        Assert.False(Engine.Physics.GetIgnoreLayerCollision(3, 4));
        Engine.Physics.IgnoreLayerCollision(3, 4);
        // Set as (3, 4) and read as (4, 3): the order of the two layers makes no difference.
        Assert.True(Engine.Physics.GetIgnoreLayerCollision(4, 3));

        var floor = Scene.Floor();
        floor.SceneObject.Layer = 3;
        var ghost = Scene.Box("ghost", new Vector3(0f, 1f, 0f));
        ghost.SceneObject.Layer = 4;
        // Left on its default layer, this box shows that the floor still holds whatever is not on
        // the ignored pair.
        var solid = Scene.Box("solid", new Vector3(3f, 1f, 0f));
        world.RunFor(2f, Scene.Step);
        Assert.True(ghost.Position.Y < -5f, $"{ghost.Position}");
        Assert.Equal(0.5f, solid.Position.Y, 1);

        Engine.Physics.IgnoreLayerCollision(3, 4, false);
        Assert.False(Engine.Physics.GetIgnoreLayerCollision(3, 4));
    }

    [Fact]
    public void IgnoredColliderPairsPassThroughEachOther()
    {
        var floor = Scene.Floor();
        var box = Scene.Box("box", new Vector3(0f, 1f, 0f));
        Engine.Physics.IgnoreCollision(floor, box.GetComponent<BoxCollider>()!);
        world.RunFor(1f, Scene.Step);
        // Held up by the floor, the box would rest at y = 0.5.
        Assert.True(box.Position.Y < -1f);
    }

    [Fact]
    public void MovingAStaticColliderOrABodyNodeByHandTeleportsIt()
    {
        var wall = Scene.StaticBox("wall", new Vector3(5f, 0f, 0f), Vector3.One);
        wall.Node.Position = new Vector3(8f, 0f, 0f);
        world.RunFrame(Scene.Step);
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var hit));
        // The wall is 1 wide around x = 8, so its near face is at 7.5; its old place would give
        // 4.5.
        Assert.Equal(7.5f, hit.Distance, 3);

        // Without gravity nothing but the teleport changes y, so it can be held to 3 closely.
        var rb = Scene.Floating("b", Vector3.Zero);
        rb.Velocity = Vector3.UnitX;
        world.RunFrame(Scene.Step);
        rb.Node.Position = new Vector3(0f, 3f, 0f);
        world.RunFrame(Scene.Step);
        Assert.Equal(3f, rb.Position.Y, 4);
        Assert.Equal(1f, rb.Velocity.X, 4); // a teleport keeps the velocity
    }

    [Fact]
    public void AStaticColliderCarriedByAMovingParentIsHitWhereItIsEveryStep()
    {
        var holder = new SceneObject("holder");
        var wall = Scene.StaticBox("wall", new Vector3(5f, 0f, 0f), Vector3.One);
        wall.Node.SetParent(holder.Node);
        // Repeated because the wall must follow on each step, not just the first. It keeps its
        // world place when parented, so its face is at 4.5 + i.
        for (var i = 1; i <= 4; i++)
        {
            holder.Node.Position = new Vector3(i, 0f, 0f);
            world.RunFrame(Scene.Step);
            Assert.True(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var hit));
            Assert.Equal(4.5f + i, hit.Distance, 3);
        }
    }

    [Fact]
    public void AKinematicChildFollowsItsParentAndDeactivatedObjectsLeaveThePhysics()
    {
        var carrier = Scene.Floating("carrier", Vector3.Zero);
        carrier.Velocity = new Vector3(2f, 0f, 0f);
        var rider = Scene.Box("rider", new Vector3(0f, 2f, 0f));
        rider.IsKinematic = true;
        rider.Node.SetParent(carrier.Node);
        // 50 steps of 0.02 are one second, so 2 units/s carry both to x = 2. The rider has no
        // velocity of its own and moves only through its parent.
        world.RunFrames(50, Scene.Step);
        Assert.Equal(2f, carrier.Position.X, 2);
        Assert.Equal(2f, rider.Node.Position.X, 2); // the body itself catches up at the next step or query

        rider.SceneObject.SetActive(false);
        // The rider's top is at y = 2.5, 7.5 below the ray's start, while the carrier's is 9.5
        // below. A limit of 7.6 therefore reaches the rider alone.
        Assert.False(Engine.Physics.Raycast(new Vector3(2f, 10f, 0f), -Vector3.UnitY, out _, maxDistance: 7.6f));
        rider.SceneObject.SetActive(true);
        Assert.True(Engine.Physics.Raycast(new Vector3(2f, 10f, 0f), -Vector3.UnitY, out var hit, maxDistance: 7.6f));
        Assert.Same(rider, hit.RigidBody);
    }

    [Fact]
    public void AddingABodyLaterTakesOverTheStaticCollidersBelowIt()
    {
        var root = new SceneObject("root");
        root.Node.Position = new Vector3(0f, 5f, 0f);
        var child = new SceneObject("child");
        child.Node.SetParent(root.Node, worldPositionStays: false);
        var box = child.AddComponent<BoxCollider>();
        // With no body at or above it, the collider is static.
        Assert.Null(box.AttachedRigidBody);

        var rb = root.AddComponent<RigidBody>();
        world.RunFrame(Scene.Step);
        Assert.Same(rb, box.AttachedRigidBody);
        world.RunFor(0.5f, Scene.Step);
        Assert.True(child.Node.Position.Y < 4f, "the collider fell with its body");

        // Without its body the collider becomes static again, and must be found where it fell to,
        // not where it began.
        world.DestroyImmediate(rb);
        world.RunFrame(Scene.Step);
        Assert.Null(box.AttachedRigidBody);
        Assert.True(Engine.Physics.Raycast(child.Node.Position + new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var hit));
        Assert.Same(box, hit.Collider);
    }

    [Fact]
    public void CopiesOfABodyStartWhereTheyAreCopiedToWithTheTemplatesSettings()
    {
        var template = Scene.Box("template", new Vector3(0f, 50f, 0f), mass: 3f);
        template.Drag = 2f;
        var copy = world.Instantiate(template.SceneObject, new Vector3(10f, 0f, 0f), Quaternion.Identity);
        var rb = copy.GetComponent<RigidBody>()!;
        Assert.Equal(3f, rb.Mass);
        Assert.Equal(2f, rb.Drag);
        world.RunFrame(Scene.Step);
        Assert.Equal(10f, rb.Position.X, 3);
        // One step of falling is less than 0.01, whereas a copy that kept the template's pose
        // would be near y = 50.
        Assert.InRange(rb.Position.Y, -0.01f, 0f);
    }

    [Fact]
    public void CopiesOfAnInactiveTemplateWorkOutTheirOwnCentreOfMassAndAnchors()
    {
        var template = new SceneObject("template");
        // Inactive before its components go on, so the copy has to work out its mass centre and
        // anchor when it is activated.
        template.SetActive(false);
        template.AddComponent<BoxCollider>().Center = new Vector3(2f, 0f, 0f);
        template.AddComponent<RigidBody>();
        var spring = template.AddComponent<SpringJoint>();
        var other = Scene.Floating("other", new Vector3(0f, -3f, 0f));
        spring.ConnectedBody = other;

        var copy = world.Instantiate(template);
        copy.SetActive(true);
        var rb = copy.GetComponent<RigidBody>()!;
        // Read before a frame runs. The centre follows from the collider's offset of 2 along x.
        QueryTests.AssertNear(new Vector3(2f, 0f, 0f), rb.CenterOfMass);
        world.RunFrame(Scene.Step);
        // The anchor is in the other body's space: the copy at the origin is 3 above a body at y =
        // -3.
        QueryTests.AssertNear(new Vector3(0f, 3f, 0f), copy.GetComponent<SpringJoint>()!.ConnectedAnchor, 0.01f);
    }

    [Fact]
    public void AFixedSceneSteppedTwiceEndsInTheSamePoses()
    {
        var first = RunStack();
        // The Scene builders take no world argument, so the old world is closed before its
        // successor is made and filled.
        world.Dispose();
        world = new World();
        var second = RunStack();
        // Exact equality with no tolerance, ball included, so one differing bit of a pose is
        // enough to fail.
        Assert.Equal(first, second);
    }

    /// <summary>
    /// Builds in whatever world the field holds. The boxes start 1.05 apart in height, so none
    /// overlap, with uneven offsets and spins that make them topple. The ball has 3 units to cover
    /// to the lowest box, about a quarter of a second at 12 units/s, and 200 frames make four
    /// seconds.
    /// </summary>
    private List<(Vector3, Quaternion)> RunStack()
    {
        Scene.Floor();
        var bodies = new List<RigidBody>();
        for (var i = 0; i < 12; i++)
        {
            var rb = Scene.Box($"b{i}", new Vector3((i % 3) * 0.3f, 0.6f + (i * 1.05f), (i % 2) * 0.2f));
            rb.AngularVelocity = new Vector3(0.1f * i, 0f, 0.05f);
            bodies.Add(rb);
        }

        var ball = Scene.Ball("ball", new Vector3(-4f, 1f, 0f));
        ball.Velocity = new Vector3(12f, 2f, 0f);
        world.RunFrames(200, Scene.Step);
        return [.. bodies.Concat([ball]).Select(b => (b.Position, b.Rotation))];
    }
}
