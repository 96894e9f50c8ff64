using System.Numerics;
using Shatterdoll.Engine;
using Shatterdoll.Engine.Jobs;

namespace Shardwell;

/// <summary>
/// Everything the bit-row builds of one voxel object reuse: the native input and scratch
/// buffers, grown when a grid needs more and kept otherwise, and two meshes whose arrays are
/// reused when a build needs exactly their size (a build of another size gets new arrays and a
/// new mesh, so whoever still holds an older mesh keeps it as it was). Builds alternate between
/// the two, so the mesh drawn now is never written by the build that will replace it. One build
/// at a time.
/// </summary>
internal sealed class BitMeshPool : IDisposable
{
    /// <summary>Native buffers a pool keeps between builds once it has built.</summary>
    public const int BufferCount = 5;

    private readonly Output[] outputs = [new(), new()];
    private int lastTaken = 1;

    public NativeArray<TempBlock>? Blocks { get; private set; }

    public NativeArray<ulong>? Solid { get; private set; }

    public NativeArray<ulong>? Below { get; private set; }

    public NativeArray<ulong>? Above { get; private set; }

    public NativeList<MeshQuad>? Quads { get; private set; }

    /// <summary>Builds also work out the mesh's convex hull for its collider (<see cref="Mesh.SetConvexHull"/>). Default false.</summary>
    public bool WithHull { get; set; }

    /// <summary>Buffers big enough for a grid of <paramref name="size"/>, kept from earlier builds when they are.</summary>
    public void Reserve(Vector3Int size)
    {
        var cells = size.X * size.Y * size.Z;
        Blocks = Fit(Blocks, cells);
        Solid = Fit(Solid, checked((int)BitColumnMesher.SolidWords(size)));
        var plane = BitColumnMesher.PlaneWords(size);
        Below = Fit(Below, plane);
        Above = Fit(Above, plane);
        if (Quads is not { IsCreated: true })
        {
            Quads = new NativeList<MeshQuad>(Allocator.Persistent, 256);
        }

        Quads.Clear();
    }

    /// <summary>The output the next build writes: not the one handed out last.</summary>
    public Output NextOutput() => outputs[1 - lastTaken];

    /// <summary>Marks <paramref name="output"/> as the one now in use by its owner.</summary>
    public void Taken(Output output) => lastTaken = ReferenceEquals(output, outputs[0]) ? 0 : 1;

    public void Dispose()
    {
        Blocks?.Dispose();
        Solid?.Dispose();
        Below?.Dispose();
        Above?.Dispose();
        Quads?.Dispose();
    }

    private static NativeArray<T> Fit<T>(NativeArray<T>? current, int length)
        where T : unmanaged
    {
        if (current is { IsCreated: true } && current.Length >= length)
        {
            return current;
        }

        current?.Dispose();
        return new NativeArray<T>(Math.Max(length, 1), Allocator.Persistent, NativeArrayOptions.UninitializedMemory);
    }

    /// <summary>One mesh and its arrays, sized exactly to the quads of the build that wrote them.</summary>
    internal sealed class Output
    {
        public Mesh Mesh { get; private set; } = new("Voxel Mesh");

        public Vector3[] Vertices { get; private set; } = [];

        public Vector3[] Normals { get; private set; } = [];

        public Color[] Colors { get; private set; } = [];

        public Vector2[] Uv { get; private set; } = [];

        public int[] Triangles { get; private set; } = [];

        public Bounds Bounds { get; set; }

        /// <summary>The convex hull of <see cref="Vertices"/> when the build worked it out; null otherwise.</summary>
        public ConvexHull? Hull { get; set; }

        /// <summary>Arrays for exactly <paramref name="quads"/> quads; the same ones as last time when the count is unchanged.</summary>
        public void Size(int quads)
        {
            var n = quads * 4;
            if (Vertices.Length == n)
            {
                return;
            }

            Mesh = new Mesh("Voxel Mesh");
            Vertices = new Vector3[n];
            Normals = new Vector3[n];
            Colors = new Color[n];
            Uv = new Vector2[n];
            Triangles = new int[quads * 6];
            // Every quad has the same four uvs, so they are written once per array.
            for (var v = 0; v < n; v += 4)
            {
                Uv[v] = new Vector2(0f, 0f);
                Uv[v + 1] = new Vector2(0f, 1f);
                Uv[v + 2] = new Vector2(1f, 0f);
                Uv[v + 3] = new Vector2(1f, 1f);
            }
        }
    }
}
