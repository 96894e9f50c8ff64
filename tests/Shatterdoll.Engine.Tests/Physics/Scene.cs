using System.Numerics;
using Shatterdoll.Engine;

namespace Shatterdoll.Engine.Tests.Physics;

/// <summary>Small builders for physics layouts.</summary>
internal static class Scene
{
    public const float Step = 0.02f;

    /// <summary>A static floor box whose top face is at y = 0.</summary>
    public static BoxCollider Floor(float size = 20f)
    {
        var floor = new SceneObject("floor");
        floor.Node.Position = new Vector3(0f, -0.5f, 0f);
        var box = floor.AddComponent<BoxCollider>();
        box.Size = new Vector3(size, 1f, size);
        return box;
    }

    public static BoxCollider StaticBox(string name, Vector3 position, Vector3 size)
    {
        var obj = new SceneObject(name);
        obj.Node.Position = position;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    public static RigidBody Box(string name, Vector3 position, float mass = 1f, Vector3? size = null)
    {
        var obj = new SceneObject(name);
        obj.Node.Position = position;
        obj.AddComponent<BoxCollider>().Size = size ?? Vector3.One;
        var rb = obj.AddComponent<RigidBody>();
        rb.Mass = mass;
        return rb;
    }

    public static RigidBody Ball(string name, Vector3 position, float radius = 0.5f, float mass = 1f)
    {
        var obj = new SceneObject(name);
        obj.Node.Position = position;
        obj.AddComponent<SphereCollider>().Radius = radius;
        var rb = obj.AddComponent<RigidBody>();
        rb.Mass = mass;
        return rb;
    }

    /// <summary>A body with no gravity and no drag, for force arithmetic.</summary>
    public static RigidBody Floating(string name, Vector3 position, float mass = 1f)
    {
        var rb = Box(name, position, mass);
        rb.UseGravity = false;
        rb.AngularDrag = 0f;
        return rb;
    }

    /// <summary>A cube mesh of edge `size` with its minimum corner at the origin, made of n³ lattice vertices (a voxel surface stand-in).</summary>
    public static Mesh LatticeCube(int n, float size)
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

    /// <summary>The corners of every outer voxel of a voxelised ball of unit voxels, eight per voxel as a mesher's faces bring them.</summary>
    public static Vector3[] VoxelBall(int radius)
    {
        bool Solid(int x, int y, int z) => (x * x) + (y * y) + (z * z) <= radius * radius;
        var vertices = new List<Vector3>();
        for (var x = -radius; x <= radius; x++)
        {
            for (var y = -radius; y <= radius; y++)
            {
                for (var z = -radius; z <= radius; z++)
                {
                    var outer = !Solid(x + 1, y, z) || !Solid(x - 1, y, z) || !Solid(x, y + 1, z) || !Solid(x, y - 1, z) || !Solid(x, y, z + 1) || !Solid(x, y, z - 1);
                    if (!Solid(x, y, z) || !outer)
                    {
                        continue;
                    }

                    for (var c = 0; c < 8; c++)
                    {
                        vertices.Add(new Vector3(x + (c & 1) - 0.5f, y + ((c >> 1) & 1) - 0.5f, z + ((c >> 2) & 1) - 0.5f));
                    }
                }
            }
        }

        return [.. vertices];
    }
}
