using System.Numerics;
using BenchmarkDotNet.Attributes;
using Shatterdoll.Engine;

namespace Shatterdoll.Bench.Physics;

/// <summary>
/// Swapping a body's convex mesh collider, as a voxel object does after every hit: the shape,
/// mass and inertia placed in the body. Each mesh keeps its hull (made once per mesh version, as
/// a rebuilt model's comes with it from the mesh worker), so after the first swap of a mesh only
/// the placing is left. The baseline swaps an eight-corner box mesh. A limb-sized ball keeps
/// every hull corner; the large ball has more than the shape may hold and is sampled.
/// </summary>
[MemoryDiagnoser]
public class MeshColliderSwapBench
{
    private World world = null!;
    private MeshCollider collider = null!;
    private Mesh[] boxes = null!;
    private Mesh[] lattices = null!;
    private Mesh[] smallBalls = null!;
    private Mesh[] balls = null!;
    private int turn;

    [GlobalSetup]
    public void Setup()
    {
        world = new World();
        var obj = new SceneObject("model");
        collider = obj.AddComponent<MeshCollider>();
        var rb = obj.AddComponent<RigidBody>();
        rb.UseGravity = false;
        boxes = [Lattice(1, 20f), Lattice(1, 19f)];
        lattices = [Lattice(20, 20f), Lattice(19, 19f)];
        smallBalls = [VoxelBall(6), VoxelBall(5)];
        balls = [VoxelBall(10), VoxelBall(9)];
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    [Benchmark(Baseline = true, Description = "8-vertex box")]
    public void Box() => Swap(boxes);

    [Benchmark(Description = "20³ voxel cube surface (2,402 vertices)")]
    public void Cube() => Swap(lattices);

    [Benchmark(Description = "radius-6 voxel ball (2,832 vertices, 144 kept)")]
    public void SmallBall() => Swap(smallBalls);

    [Benchmark(Description = "radius-10 voxel ball (7,824 vertices, hull sampled)")]
    public void Ball() => Swap(balls);

    private void Swap(Mesh[] meshes)
    {
        collider.SharedMesh = meshes[turn++ & 1];
        world.RequireSystem<PhysicsWorld>().SyncTransforms();
    }

    private static Mesh Lattice(int n, float size)
    {
        var vertices = new List<Vector3>();
        for (var x = 0; x <= n; x++)
        {
            for (var y = 0; y <= n; y++)
            {
                for (var z = 0; z <= n; z++)
                {
                    if (x == 0 || y == 0 || z == 0 || x == n || y == n || z == n)
                    {
                        vertices.Add(new Vector3(x, y, z) * (size / n));
                    }
                }
            }
        }

        return new Mesh("lattice") { IndexFormat = IndexFormat.UInt32, Vertices = [.. vertices] };
    }

    /// <summary>The corners of every face of a voxelised ball, four per face as a mesher writes them.</summary>
    private static Mesh VoxelBall(int radius)
    {
        bool Solid(int x, int y, int z) => (x * x) + (y * y) + (z * z) <= radius * radius;
        var vertices = new List<Vector3>();
        for (var x = -radius; x <= radius; x++)
        {
            for (var y = -radius; y <= radius; y++)
            {
                for (var z = -radius; z <= radius; z++)
                {
                    if (!Solid(x, y, z))
                    {
                        continue;
                    }

                    if (!Solid(x + 1, y, z) || !Solid(x - 1, y, z) || !Solid(x, y + 1, z) || !Solid(x, y - 1, z) || !Solid(x, y, z + 1) || !Solid(x, y, z - 1))
                    {
                        for (var c = 0; c < 8; c++)
                        {
                            vertices.Add(new Vector3(x + ((c & 1) - 0.5f), y + (((c >> 1) & 1) - 0.5f), z + (((c >> 2) & 1) - 0.5f)));
                        }
                    }
                }
            }
        }

        return new Mesh("ball") { IndexFormat = IndexFormat.UInt32, Vertices = [.. vertices] };
    }
}
