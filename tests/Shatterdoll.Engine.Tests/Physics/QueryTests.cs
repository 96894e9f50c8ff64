/*
 * Checks rays, closest points and sphere overlaps against small layouts whose answers can be
 * worked out by hand. The Scene builders fill the world held in the field, and Engine.Physics is
 * then asked without being handed that world, so both rely on it being the current one. No test
 * here steps the world, so a collider that is added, moved, switched off or destroyed must show in
 * the very next query. xunit makes a new instance per test, which gives each one its own world,
 * disposed afterwards.
 */
using System.Numerics;
using Shatterdoll.Engine;

namespace Shatterdoll.Engine.Tests.Physics;

public sealed class QueryTests : IDisposable
{
    private readonly World world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void RaycastReportsTheNearestHitWithPointNormalDistanceAndBody()
    {
        // Added before the nearer box, so a query that returned the first collider it knew would
        // fail here.
        Scene.StaticBox("far", new Vector3(10f, 0f, 0f), Vector3.One);
        var near = Scene.Box("near", new Vector3(5f, 0f, 0f));
        near.UseGravity = false;

        // The direction has length 3 but the distance is still in world units: the near box is 1
        // wide around x = 5, so its face is at 5 - 0.5 = 4.5.
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, new Vector3(3f, 0f, 0f), out var hit));
        Assert.Same(near.GetComponent<BoxCollider>(), hit.Collider);
        Assert.Same(near, hit.RigidBody);
        Assert.Same(near.SceneObject, hit.SceneObject);
        Assert.Equal(4.5f, hit.Distance, 3);
        AssertNear(new Vector3(4.5f, 0f, 0f), hit.Point);
        AssertNear(-Vector3.UnitX, hit.Normal);

        // The face at 4.5 lies past the limit of 4, nothing stands towards -x, and a zero
        // direction is a miss, not an exception.
        Assert.False(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out _, maxDistance: 4f));
        Assert.False(Engine.Physics.Raycast(Vector3.Zero, -Vector3.UnitX, out _));
        Assert.False(Engine.Physics.Raycast(Vector3.Zero, Vector3.Zero, out _));
    }

    [Fact]
    public void ClosestPointLiesOnTheShapesSurfaceEvenTurnedAndIsThePointItselfInside()
    {
        var box = Scene.Box("box", new Vector3(2f, 0f, 0f));
        box.UseGravity = false;
        var collider = box.GetComponent<BoxCollider>()!;

        // The box spans x 1.5..2.5 and y -0.5..0.5, and a point outside is clamped on each axis:
        // (0, 3, 0) gives (1.5, 0.5, 0).
        AssertNear(new Vector3(1.5f, 0f, 0f), collider.ClosestPoint(Vector3.Zero));
        AssertNear(new Vector3(1.5f, 0.5f, 0f), collider.ClosestPoint(new Vector3(0f, 3f, 0f)));
        AssertNear(new Vector3(2.1f, 0.2f, 0f), collider.ClosestPoint(new Vector3(2.1f, 0.2f, 0f)));

        // Turned 45 degrees about z, its nearest point to the left is the corner, not the bounds' side.
        box.Node.Rotation = Rotation.AngleAxis(45f, Vector3.UnitZ);
        // Half the diagonal of a unit square is sqrt(0.5), about 0.707, which puts the corner at x
        // = 1.293.
        AssertNear(new Vector3(2f - MathF.Sqrt(0.5f), 0f, 0f), collider.ClosestPoint(Vector3.Zero));
    }

    [Fact]
    public void RaysFromInsideAColliderPassThroughItAndRaycastAllSortsByDistance()
    {
        Scene.StaticBox("a", Vector3.Zero, Vector3.One);
        Scene.StaticBox("b", new Vector3(3f, 0f, 0f), Vector3.One);
        Scene.StaticBox("c", new Vector3(6f, 0f, 0f), Vector3.One);

        // The ray starts at the centre of "a", so "a" is skipped and the face of "b" at x = 2.5 is
        // the first hit.
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var hit));
        Assert.Equal("b", hit.SceneObject!.Name);

        // From x = -5 the faces at -0.5, 2.5 and 5.5 are 4.5, 7.5 and 10.5 away, so a limit of 8
        // keeps two.
        var all = Engine.Physics.RaycastAll(new Vector3(-5f, 0f, 0f), Vector3.UnitX);
        Assert.Equal(["a", "b", "c"], all.Select(h => h.SceneObject!.Name));
        Assert.Equal([4.5f, 7.5f, 10.5f], all.Select(h => MathF.Round(h.Distance, 3)));
        Assert.Equal(2, Engine.Physics.RaycastAll(new Vector3(-5f, 0f, 0f), Vector3.UnitX, maxDistance: 8f).Length);
    }

    [Fact]
    public void LayerMasksAndTriggersFilterQueries()
    {
        var wall = Scene.StaticBox("wall", new Vector3(3f, 0f, 0f), Vector3.One);
        wall.SceneObject.Layer = 8;
        var trigger = Scene.StaticBox("trigger", new Vector3(1.5f, 0f, 0f), Vector3.One);
        trigger.IsTrigger = true;

        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var hit));
        Assert.Equal("wall", hit.SceneObject!.Name);
        // Clearing bit 8 drops the wall, and the trigger is ignored by default, so nothing is left
        // to hit.
        Assert.False(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out _, layerMask: ~(1 << 8)));
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out hit, layerMask: LayerMask.Of(8)));

        // Once triggers count, the trigger's face at x = 1 comes before the wall's at 2.5.
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out hit, triggers: QueryTriggerInteraction.Collide));
        Assert.Equal("trigger", hit.SceneObject!.Name);
        Assert.Empty(Engine.Physics.OverlapSphere(new Vector3(1.5f, 0f, 0f), 0.1f));
        Assert.Single(Engine.Physics.OverlapSphere(new Vector3(1.5f, 0f, 0f), 0.1f, triggers: QueryTriggerInteraction.Collide));
        // Changes what a query does when it passes no trigger argument: the same call found
        // nothing three lines earlier.
        Engine.Physics.QueriesHitTriggers = true;
        Assert.Single(Engine.Physics.OverlapSphere(new Vector3(1.5f, 0f, 0f), 0.1f));
    }

    [Fact]
    public void OverlapSphereTestsTheRealShapesNotTheirBoxes()
    {
        Scene.StaticBox("cube", Vector3.Zero, new Vector3(2f, 2f, 2f));
        var ball = Scene.Ball("ball", new Vector3(5f, 0f, 0f), radius: 1f);
        ball.UseGravity = false;

        // The corner of the cube's bounds is near, but the cube itself is not.
        var corner = new Vector3(1.6f, 1.6f, 1.6f);
        // The cube's own corner is (1, 1, 1), which is 0.6 * sqrt(3) = 1.04 away: out of reach at
        // 0.9, touched at 1.1.
        Assert.Empty(Engine.Physics.OverlapSphere(corner, 0.9f));
        Assert.Single(Engine.Physics.OverlapSphere(corner, 1.1f));
        // The point is sqrt(0.8² + 0.8²) = 1.13 from the ball's centre, so 0.13 from its surface.
        Assert.Empty(Engine.Physics.OverlapSphere(new Vector3(5.8f, 0.8f, 0f), 0.1f)); // inside the ball's box, outside the ball

        // The sphere reaches from x = 0.4 to 4.6, past the cube's face at 1 and the ball's at 4.
        // Names are sorted because the order of overlaps is not part of the check.
        var both = Engine.Physics.OverlapSphere(new Vector3(2.5f, 0f, 0f), 2.1f);
        Assert.Equal(["ball", "cube"], both.Select(c => c.Name).Order());
        var buffer = new Collider[1];
        // Two colliders match, but the count returned stops at the buffer's length.
        Assert.Equal(1, Engine.Physics.OverlapSphereNonAlloc(new Vector3(2.5f, 0f, 0f), 2.1f, buffer));
        Assert.Throws<ArgumentOutOfRangeException>(() => Engine.Physics.OverlapSphere(Vector3.Zero, -1f));
    }

    [Fact]
    public void ScaledAndRotatedNodesShapeTheirCollidersAndChildCollidersJoinTheBody()
    {
        var body = new SceneObject("body");
        body.Node.Position = new Vector3(0f, 10f, 0f);
        body.Node.LocalScale = new Vector3(2f, 1f, 1f);
        body.AddComponent<BoxCollider>();
        var arm = new SceneObject("arm");
        arm.Node.SetParent(body.Node, worldPositionStays: false);
        arm.Node.LocalPosition = new Vector3(2f, 0f, 0f);
        arm.Node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);
        var armBox = arm.AddComponent<BoxCollider>();
        // The body comes after both colliders, so it has to take over ones that already exist, the
        // child's included.
        var rb = body.AddComponent<RigidBody>();
        rb.UseGravity = false;

        // The body's box spans x -1..1 after the 2x scale.
        Assert.True(Engine.Physics.Raycast(new Vector3(-5f, 10f, 0f), Vector3.UnitX, out var hit));
        Assert.Equal(4f, hit.Distance, 3);
        // The arm sits at x = 4 in the world and is scaled 2x along the parent's x, then turned 45 degrees.
        Assert.True(Engine.Physics.Raycast(new Vector3(4f, 15f, 0f), -Vector3.UnitY, out hit));
        Assert.Same(armBox, hit.Collider);
        Assert.Same(rb, hit.RigidBody);
        Assert.Same(rb, armBox.AttachedRigidBody);
        // The turned box's top corner is 0.707 above its centre, so the hit is near y = 10.7;
        // upright it would be 10.5.
        Assert.True(hit.Point.Y > 10.5f, $"a turned box reaches higher than an upright one; hit at {hit.Point}");

        // Moving the node is seen by the next query.
        body.Node.Position = new Vector3(0f, 20f, 0f);
        Assert.True(Engine.Physics.Raycast(new Vector3(-5f, 20f, 0f), Vector3.UnitX, out hit));
        Assert.Equal(4f, hit.Distance, 3);
    }

    [Fact]
    public void DisabledAndDestroyedCollidersLeaveTheWorld()
    {
        var box = Scene.StaticBox("box", new Vector3(3f, 0f, 0f), Vector3.One);
        box.Enabled = false;
        Assert.False(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out _));
        box.Enabled = true;
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out _));
        world.DestroyImmediate(box.SceneObject);
        Assert.False(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out _));
    }

    /// <summary>
    /// The tolerance bounds the length of the whole difference, not each component. A NaN in either
    /// vector fails, since its distance never compares as within the tolerance.
    /// </summary>
    internal static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
