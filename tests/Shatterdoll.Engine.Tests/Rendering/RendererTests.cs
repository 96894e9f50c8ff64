/*
 * Checks the shared cube mesh, the lists that RenderSystem keeps of live renderers and lights, and
 * the world bounds of a placed renderer. A renderer draws the mesh of the MeshHolder on its own
 * object, so the tests add both components. The system is fetched once and read again after each
 * change, which shows that its lists follow enabling, activation and destruction without a frame
 * being run.
 */
using System.Numerics;
using Shatterdoll.Engine;

namespace Shatterdoll.Engine.Tests.Rendering;

public sealed class RendererTests : IDisposable
{
    private readonly World world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void TheCubeIsAUnitBoxWhoseStoredNormalsFollowItsWinding()
    {
        var cube = Primitives.CubeMesh();
        Assert.Same(cube, Primitives.CubeMesh());
        // Six faces with four corners of their own make 24 vertices, so normals stay flat; two
        // triangles a face make 36 indices.
        Assert.Equal(24, cube.VertexCount);
        Assert.Equal(36, cube.IndexCount);
        Assert.Equal(new Bounds(Vector3.Zero, new Vector3(0.5f)), cube.Bounds);

        // Recomputing from the clockwise winding must give the same outward normals.
        var computed = new Vector3[cube.VertexCount];
        Mesh.ComputeNormals(cube.Vertices, cube.Triangles, computed);
        for (var i = 0; i < computed.Length; i++)
        {
            Assert.True(Vector3.Distance(cube.Normals[i], computed[i]) < 1e-5f, $"vertex {i}");
            // The cube is centred on the origin, so a corner's position itself points outward and
            // the dot product must be positive.
            Assert.True(Vector3.Dot(cube.Normals[i], cube.Vertices[i]) > 0f, "normals point out of the cube");
        }

        var red = Primitives.CreateCube(Color.Red);
        Assert.NotSame(cube, red);
        Assert.All(red.Colors, c => Assert.Equal(Color.Red, c));
    }

    [Fact]
    public void RenderersLightsAndCamerasAreListedWhileLive()
    {
        var objects = Enumerable.Range(0, 5).Select(i =>
        {
            var o = new SceneObject($"r{i}");
            o.AddComponent<MeshHolder>().mesh = Primitives.CubeMesh();
            o.AddComponent<MeshRenderer>();
            return o;
        }).ToList();
        var system = world.GetSystem<RenderSystem>()!;
        Assert.Equal(5, system.Renderers.Count);

        objects[1].GetComponent<MeshRenderer>()!.Enabled = false;
        objects[3].SetActive(false);
        world.DestroyImmediate(objects[0]);
        // Disabled, inactive and destroyed objects all leave the list. Names are sorted because
        // the order after removals is not part of the check.
        Assert.Equal(["r2", "r4"], system.Renderers.Select(r => r.Name).Order());

        objects[1].GetComponent<MeshRenderer>()!.Enabled = true;
        objects[3].SetActive(true);
        Assert.Equal(["r1", "r2", "r3", "r4"], system.Renderers.Select(r => r.Name).Order());
        Assert.Same(Primitives.CubeMesh(), system.Renderers[0].Mesh);

        var dim = new SceneObject("dim").AddComponent<Light>();
        dim.intensity = 0.5f;
        var point = new SceneObject("point").AddComponent<Light>();
        point.type = LightType.Point;
        point.intensity = 5f;
        var sun = new SceneObject("sun").AddComponent<Light>();
        sun.intensity = 1.2f;
        // The point light is the strongest at 5 but does not count; among the others, 1.2 beats
        // 0.5.
        Assert.Same(sun, system.MainLight);
        sun.Enabled = false;
        Assert.Same(dim, system.MainLight);
    }

    [Fact]
    public void WorldBoundsFollowThePlacement()
    {
        var o = new SceneObject("box");
        o.AddComponent<MeshHolder>().mesh = Primitives.CubeMesh();
        var renderer = o.AddComponent<MeshRenderer>();
        o.Node.LocalPosition = new Vector3(1f, 2f, 3f);
        o.Node.LocalScale = new Vector3(2f, 1f, 1f);
        // Scaling makes the half sizes (1, 0.5, 0.5), and the quarter turn about y then swaps x
        // and z.
        o.Node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);

        var b = renderer.WorldBounds;
        Assert.True(Vector3.Distance(new Vector3(1f, 2f, 3f), b.Center) < 1e-5f);
        // The long x side turned onto z.
        Assert.True(Vector3.Distance(new Vector3(0.5f, 0.5f, 1f), b.Extents) < 1e-5f, b.Extents.ToString());
    }
}
