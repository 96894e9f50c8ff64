using System.Numerics;
using Shatterdoll.Engine;
using Shatterdoll.Engine.Jobs;

namespace Shardwell;

/// <summary>
/// Everything the bit-row builds of one voxel object reuse: the native copy of the cells, their
/// colour numbers and bit rows (grown when a grid needs more and kept otherwise), the palette,
/// the slices of planes, the job states, and two meshes whose arrays are reused when a build
/// needs exactly their size (a build of another size gets new arrays and a new mesh, so whoever
/// still holds an older mesh keeps it as it was). Builds alternate between the two meshes, so
/// the mesh drawn now is never written by the build that will replace it. One build at a time.
/// </summary>
internal sealed class BitMeshPool : IDisposable
{
    /// <summary>Native buffers a pool keeps between builds once it has built.</summary>
    public const int BufferCount = 3;

    // Pieces per axis: enough to keep the workers busy on one grid, few enough to stay cheap.
    private const int PiecesPerAxis = 16;

    private readonly Output[] outputs = [new(), new()];
    private readonly List<BitMeshSlice> allSlices = [];
    private int lastTaken = 1;

    public NativeArray<Voxel>? Cells { get; private set; }

    public NativeArray<int>? Numbers { get; private set; }

    public NativeArray<ulong>? Solid { get; private set; }

    /// <summary>The grid's colour numbers, shared by the slabs that number them.</summary>
    public CellPalette Palette { get; } = new();

    public Vector3Int Size { get; private set; }

    /// <summary>Builds also work out the mesh's convex hull for its collider (<see cref="Mesh.SetConvexHull"/>). Default false.</summary>
    public bool WithHull { get; set; }

    /// <summary>Slabs of z layers the row step fills.</summary>
    public int SlabsAlongZ { get; private set; }

    /// <summary>The slices of planes, axis 0's first: their quads in this order are the sweep's (the first <see cref="SliceCount"/>).</summary>
    public IReadOnlyList<BitMeshSlice> Slices => allSlices;

    /// <summary>Slices of the current grid.</summary>
    public int SliceCount { get; private set; }

    public JobRunner<BitMeshJob> Builds { get; } = new();

    public ParallelJobRunner<BitMeshStep> Steps { get; } = new();

    /// <summary>Copies the cells of <paramref name="chunk"/> (which must match its size) and readies the buffers and slices for it.</summary>
    public void Load(VoxelData chunk)
    {
        var size = chunk.Size;
        var cells = chunk.Blocks.Length;
        Size = size;
        Cells = Fit(Cells, cells);
        Numbers = Fit(Numbers, cells);
        Solid = Fit(Solid, checked((int)BitColumnMesher.SolidWords(size)));
        chunk.Blocks.AsSpan().CopyTo(Cells.AsSpan());
        SlabsAlongZ = Math.Clamp(size.Z, 1, PiecesPerAxis);

        // Each place keeps its slice from build to build, so its quad buffer fits what that place found last time.
        var placed = 0;
        if (size.X > 0 && size.Y > 0 && size.Z > 0)
        {
            var planeWords = BitColumnMesher.PlaneWords(size);
            for (var d = 0; d < 3; d++)
            {
                // Planes -1 to size - 1 of the axis.
                var planes = size[d] + 1;
                var pieces = Math.Min(planes, PiecesPerAxis);
                for (var p = 0; p < pieces; p++, placed++)
                {
                    var (first, end) = BitMeshStep.Slab(planes, pieces, p);
                    if (placed == allSlices.Count)
                    {
                        allSlices.Add(new BitMeshSlice());
                    }

                    allSlices[placed].Cover(d, first - 1, end - 1, planeWords, d == 1 ? (end - first + 1) * BitColumnMesher.LayerWords(size, 1) : 0);
                }
            }
        }

        SliceCount = placed;
    }

    /// <summary>The output the next build writes: not the one handed out last.</summary>
    public Output NextOutput() => outputs[1 - lastTaken];

    /// <summary>Marks <paramref name="output"/> as the one now in use by its owner.</summary>
    public void Taken(Output output) => lastTaken = ReferenceEquals(output, outputs[0]) ? 0 : 1;

    public void Dispose()
    {
        Cells?.Dispose();
        Numbers?.Dispose();
        Solid?.Dispose();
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

        /// <summary>
        /// Arrays for exactly <paramref name="quads"/> quads: the same ones as last time when the
        /// count is unchanged (false), else new ones and a new mesh (true: their uvs are still to write).
        /// </summary>
        public bool Size(int quads)
        {
            var n = quads * 4;
            // An instant replay may still draw the mesh as these arrays hold it now.
            if (Vertices.Length == n && Triangles.Length == quads * 6 && !Mesh.IsKept)
            {
                return false;
            }

            Mesh = new Mesh("Voxel Mesh");
            Vertices = new Vector3[n];
            Normals = new Vector3[n];
            Colors = new Color[n];
            Uv = new Vector2[n];
            Triangles = new int[quads * 6];
            return true;
        }
    }
}
