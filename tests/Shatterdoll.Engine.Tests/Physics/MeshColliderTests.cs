/*
 * Checks how a mesh becomes a convex collision shape and how that shape follows the mesh. Part of
 * the tests compare the reduced points with the mesh they came from; the rest probe the collider
 * through raycasts, bounds and a body at rest. Assigning a mesh takes effect at once, so those
 * checks need no frame, while a change to the vertices of an assigned mesh is picked up by the
 * next step. Meshes from LatticeCube have one corner at the origin, which fixes the expected
 * heights and centres.
 */
using System.Diagnostics;
using System.Numerics;
using Shatterdoll.Engine;

namespace Shatterdoll.Engine.Tests.Physics;

public sealed class MeshColliderTests : IDisposable
{
    private readonly World world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void AVoxelSurfaceCutsDownToItsCorners()
    {
        var obj = new SceneObject("cube");
        var mc = obj.AddComponent<MeshCollider>();
        mc.SharedMesh = Scene.LatticeCube(16, 4f); // 1,538 surface vertices
        // Lattice points within faces and along edges add nothing to the hull, so just the cube's
        // corners stay. The count is read without running a frame.
        Assert.Equal(8, mc.HullPointCount);

        // An L of three boxes keeps the ten corners of its hull; the inner corner goes.
        var l = new Mesh("L")
        {
            Vertices =
            [
                .. Scene.LatticeCube(2, 2f).Vertices,
                .. Scene.LatticeCube(2, 2f).Vertices.Select(v => v + new Vector3(2f, 0f, 0f)),
                .. Scene.LatticeCube(2, 2f).Vertices.Select(v => v + new Vector3(0f, 2f, 0f)),
            ],
        };
        mc.SharedMesh = l;
        // The hull's outline has five corners, (0,0), (4,0), (4,2), (2,4) and (0,4), at two depths
        // each.
        Assert.Equal(10, mc.HullPointCount);
    }

    [Fact]
    public void TheCutDownPointsKeepExactlyTheHullOfTheWholeMesh()
    {
        // A fixed seed gives the same cloud and directions on each run, so a failure can be
        // repeated.
        var rng = new Random(7);
        Vector3[][] meshes =
        [
            Scene.LatticeCube(12, 3f).Vertices,
            Scene.VoxelBall(6),
            [.. Scene.VoxelBall(3), .. Scene.VoxelBall(3).Select(v => v + new Vector3(5f, 1f, 0f))],
            [.. Enumerable.Range(0, 200).Select(_ => new Vector3(rng.NextSingle(), rng.NextSingle(), rng.NextSingle()) - new Vector3(0.5f))],
        ];
        var directions = new List<Vector3>();
        for (var i = 0; i < 27; i++)
        {
            // Reads i as three base-3 digits, each shifted to -1, 0 or 1: 14 gives (1, 0, 0).
            // These are the axes and diagonals, where many lattice points tie for furthest. The
            // zero vector at 13 gives 0 on both sides.
            directions.Add(new Vector3((i % 3) - 1, ((i / 3) % 3) - 1, (i / 9) - 1));
        }

        for (var i = 0; i < 500; i++)
        {
            // Directions are not normalised, as their length scales both sides of the comparison
            // alike.
            directions.Add(new Vector3(rng.NextSingle(), rng.NextSingle(), rng.NextSingle()) - new Vector3(0.5f));
        }

        foreach (var vertices in meshes)
        {
            var kept = HullPoints.Reduce(vertices);
            Assert.InRange(kept.Length, 4, HullPoints.MaximumPoints);
            var all = vertices.ToHashSet();
            // Kept points must be vertices of the mesh, bit for bit, not averaged or rounded ones.
            Assert.All(kept, p => Assert.Contains((Vector3)p, all));

            // The furthest point in every direction is one of those kept: the hull is the mesh's own.
            foreach (var d in directions)
            {
                // Exact equality holds because the same vertex goes through the same arithmetic on
                // both sides.
                Assert.Equal(vertices.Max(v => Vector3.Dot(v, d)), kept.Max(p => Vector3.Dot(p, d)));
            }
        }
    }

    [Fact]
    public void SwappingTheMeshReshapesTheColliderAndNullRemovesIt()
    {
        var obj = new SceneObject("model");
        var mc = obj.AddComponent<MeshCollider>();
        mc.SharedMesh = Scene.LatticeCube(8, 4f);
        Assert.True(Engine.Physics.Raycast(new Vector3(3.5f, 10f, 3.5f), -Vector3.UnitY, out var hit));
        Assert.Equal(4f, hit.Point.Y, 3);

        mc.SharedMesh = Scene.LatticeCube(4, 2f);
        // The new cube ends at 2, so the ray at 3.5 that hit the old one must now miss, with no
        // frame run in between.
        Assert.False(Engine.Physics.Raycast(new Vector3(3.5f, 10f, 3.5f), -Vector3.UnitY, out _));
        Assert.True(Engine.Physics.Raycast(new Vector3(1f, 10f, 1f), -Vector3.UnitY, out hit));
        Assert.Equal(2f, hit.Point.Y, 3);

        // Editing the mesh in place is noticed at the next step too.
        mc.SharedMesh.Vertices = [.. mc.SharedMesh.Vertices.Select(v => v * 0.5f)];
        // The setter on the collider was not called this time, so the step is what brings the new
        // vertices in; the top drops from 2 to 1.
        world.RunFrame(Scene.Step);
        Assert.True(Engine.Physics.Raycast(new Vector3(0.5f, 10f, 0.5f), -Vector3.UnitY, out hit));
        Assert.Equal(1f, hit.Point.Y, 3);

        mc.SharedMesh = null;
        Assert.False(Engine.Physics.Raycast(new Vector3(0.5f, 10f, 0.5f), -Vector3.UnitY, out _));
        Assert.Equal(0, mc.HullPointCount);
    }

    [Fact]
    public void AFlatMeshWarnsOnceAndLeavesNoShape()
    {
        var obj = new SceneObject("sheet");
        var mc = obj.AddComponent<MeshCollider>();
        // Recording starts before the mesh is assigned, so a warning raised by the assignment
        // itself is caught too.
        using var rec = Log.Record();
        mc.SharedMesh = new Mesh("sheet") { Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitZ, new Vector3(1f, 0f, 1f), new Vector3(2f, 0f, 0f)] };
        world.RunFrames(3, Scene.Step);
        // Five points in the plane y = 0 enclose no volume. Three frames with the same mesh must
        // not repeat the warning.
        Assert.Single(rec.Warnings, w => w.Contains("'sheet'", StringComparison.Ordinal));
        Assert.False(Engine.Physics.Raycast(new Vector3(0.5f, 10f, 0.5f), -Vector3.UnitY, out _));
    }

    [Fact]
    public void AMeshBodyFindsItsCentreOfMassFromTheHullAndRestsOnTheFloor()
    {
        Scene.Floor();
        var obj = new SceneObject("model");
        obj.Node.Position = new Vector3(0f, 1f, 0f);
        obj.AddComponent<MeshCollider>().SharedMesh = Scene.LatticeCube(10, 2f);
        var rb = obj.AddComponent<RigidBody>();
        // The cube runs from 0 to 2 on each axis, so its centre of mass lies away from the
        // object's origin.
        QueryTests.AssertNear(new Vector3(1f, 1f, 1f), rb.CenterOfMass, 0.02f);
        world.RunFor(2f, Scene.Step);
        // The origin is a bottom corner, so its height is 0 when the cube lies flat on the floor.
        Assert.Equal(0f, obj.Node.Position.Y, 1);
        Assert.True(rb.Velocity.Length() < 0.05f);
        // Landing must not tip the body or push it sideways, as a misplaced centre of mass would.
        QueryTests.AssertNear(Vector3.Zero, new Vector3(obj.Node.Position.X, 0f, obj.Node.Position.Z), 0.05f);
    }

    [Fact]
    public void SwappingAHullOfAFewThousandVerticesEveryStepKeepsTheShapeCurrent()
    {
        // How long a swap takes is measured in bench/ (MeshColliderSwapBench); here only that each
        // swap lands: the collider's box follows the mesh it was given.
        var obj = new SceneObject("model");
        var mc = obj.AddComponent<MeshCollider>();
        var rb = obj.AddComponent<RigidBody>();
        rb.UseGravity = false;
        var meshes = new[] { Scene.LatticeCube(24, 2f), Scene.LatticeCube(23, 2f) };
        // A lattice of 24 cells has 25³ - 23³ = 3458 surface points, and one of 23 cells has 3176.
        Assert.True(meshes[0].VertexCount > 3000);
        mc.SharedMesh = meshes[0];
        world.RunFrame(Scene.Step);
        for (var i = 0; i < 20; i++)
        {
            var mesh = meshes[i % 2];
            mc.SharedMesh = mesh;
            world.RunFrame(Scene.Step);
            // Bounds are worked out afresh before they are read. Only sizes are compared, so where
            // the body stands plays no part.
            mesh.RecalculateBounds();
            var expected = mesh.Bounds.Size;
            var actual = mc.Bounds.Size;
            Assert.True(System.Numerics.Vector3.Distance(expected, actual) < 0.05f, $"swap {i}: collider box {actual}, mesh box {expected}");
            // The box's size says nothing about the body's place, so a position spoilt by repeated
            // swaps is looked for separately.
            Assert.True(float.IsFinite(rb.Position.X) && float.IsFinite(rb.Position.Y) && float.IsFinite(rb.Position.Z));
        }
    }
}
