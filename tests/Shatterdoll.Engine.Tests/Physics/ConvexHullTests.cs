using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Shatterdoll.Engine;

namespace Shatterdoll.Engine.Tests.Physics;

public sealed class ConvexHullTests : IDisposable
{
    private readonly World world = new();

    public void Dispose() => world.Dispose();

    public static TheoryData<string, Matrix4x4> Frames => new()
    {
        { "as it is", Matrix4x4.Identity },
        { "moved", Matrix4x4.CreateTranslation(3f, -2f, 5f) },
        { "turned round and moved", Matrix4x4.CreateRotationY(MathF.PI) * Matrix4x4.CreateTranslation(0.5f, 1f, -0.25f) },
        // How a voxel model sits in its body: stood up from the file's axes, scaled to 0.15 a cell.
        { "stood up and scaled", Matrix4x4.CreateScale(0.15f) * Matrix4x4.CreateRotationX(-MathF.PI / 2f) * Matrix4x4.CreateTranslation(-0.9f, 1.05f, 0.45f) },
        { "stretched and turned", Matrix4x4.CreateScale(1f, 2f, 0.5f) * Matrix4x4.CreateFromAxisAngle(Vector3.Normalize(new Vector3(1f, 2f, 3f)), 0.5f) },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void AHullPlacedInABodyWeighsAsIfItsMassWereWorkedOutThere(string placement, Matrix4x4 toFrame)
    {
        // A ball of voxels and an L of boxes, in the body's frame and shifted by its centre of
        // mass, against the physics engine's own point cloud of the same points placed there.
        Vector3[][] meshes =
        [
            Scene.VoxelBall(4),
            [.. Scene.LatticeCube(2, 2f).Vertices, .. Scene.LatticeCube(2, 2f).Vertices.Select(v => v + new Vector3(2f, 0f, 0f)), .. Scene.LatticeCube(2, 2f).Vertices.Select(v => v + new Vector3(0f, 2f, 0f))],
        ];
        foreach (var vertices in meshes)
        {
            var hull = ConvexHull.Of(vertices);
            Assert.True(hull.IsSolid);
            var owner = new SceneObject("hull").AddComponent<MeshCollider>();
            var placed = hull.Points.Select(p => (JVector)Vector3.Transform(p, toFrame)).ToArray();
            var reference = new PointCloudShape(placed);
            reference.CalculateMassInertia(out _, out var centre, out _);
            reference.Shift = -centre;
            reference.CalculateMassInertia(out var expectedInertia, out var expectedCentre, out var expectedMass);

            var shape = new ColliderHullShape(owner, hull, toFrame, -(Vector3)centre);
            shape.CalculateMassInertia(out var inertia, out var com, out var mass);

            // The engine integrates over a sphere of directions fixed in the frame, so a turn
            // other than a half turn moves its estimate a little; the carried values do not move.
            Assert.True(MathF.Abs(mass - expectedMass) <= 0.01f * expectedMass, $"{placement}: volume {mass}, expected {expectedMass}");
            Assert.True(((Vector3)com).Length() <= 0.01f * MathF.Cbrt(expectedMass), $"{placement}: centre {com}, expected {expectedCentre}");
            float[] got = [inertia.M11, inertia.M22, inertia.M33, inertia.M12, inertia.M13, inertia.M23];
            float[] want = [expectedInertia.M11, expectedInertia.M22, expectedInertia.M33, expectedInertia.M12, expectedInertia.M13, expectedInertia.M23];
            var scale = want.Take(3).Max();
            for (var i = 0; i < got.Length; i++)
            {
                Assert.True(MathF.Abs(got[i] - want[i]) <= 0.02f * scale, $"{placement}: inertia term {i} is {got[i]}, expected {want[i]}");
            }

            // Support and box are the placed points' own.
            var direction = new JVector(0.3f, -0.8f, 0.5f);
            shape.SupportMap(direction, out var far);
            reference.SupportMap(direction, out var expectedFar);
            Assert.True((far - expectedFar).Length() < 1e-4f, $"{placement}: support {far}, expected {expectedFar}");
        }
    }

    [Fact]
    public void AMeshKeepsItsHullUntilItChangesAndTakesOneHandedOver()
    {
        var mesh = Scene.LatticeCube(6, 3f);
        Assert.False(mesh.HasConvexHull);
        var hull = mesh.ConvexHull;
        Assert.True(mesh.HasConvexHull);
        Assert.Same(hull, mesh.ConvexHull);
        Assert.Equal(8, hull.PointCount);
        Assert.Equal(27f, hull.Volume, 2);
        Assert.Equal(new Vector3(1.5f), hull.Centroid);

        // A change drops it; the next look works out the new one.
        mesh.Vertices = [.. mesh.Vertices.Select(v => v * 2f)];
        Assert.False(mesh.HasConvexHull);
        Assert.Equal(216f, mesh.ConvexHull.Volume, 1);

        // One handed over (by a builder that worked it out on its worker) is used as it is.
        var handed = ConvexHull.Of(mesh.Vertices);
        mesh.SetConvexHull(handed);
        Assert.Same(handed, mesh.ConvexHull);
    }

    [Fact]
    public void FlatAndTinyVertexSetsHaveNoSolidHull()
    {
        Assert.False(ConvexHull.Of([]).IsSolid);
        Assert.False(ConvexHull.Of([Vector3.Zero, Vector3.UnitX, Vector3.UnitY]).IsSolid);
        Assert.False(ConvexHull.Of([Vector3.Zero, Vector3.UnitX, Vector3.UnitZ, new Vector3(1f, 0f, 1f), new Vector3(2f, 0f, 0f)]).IsSolid);
        Assert.DoesNotContain(ConvexHull.Of([Vector3.Zero, new Vector3(float.NaN, 0f, 0f), Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ]).Points, p => float.IsNaN(p.X));
        Assert.True(ConvexHull.Of([Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ]).IsSolid);
    }
}
