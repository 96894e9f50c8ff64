using System.Numerics;

namespace Shardwell;

/// <summary>
/// A run of consecutive planes of one axis, meshed by one worker: its plane buffer, the
/// quads it found (kept between builds, grown when a build finds more), where they start in the
/// mesh and the box of the vertices it wrote.
/// </summary>
internal sealed class BitMeshSlice : IBitQuadSink
{
    private BitQuad[] quads = new BitQuad[64];

    public int Axis { get; private set; }

    public int FirstPlane { get; private set; }

    public int EndPlane { get; private set; }

    /// <summary>The plane buffer: face rows of the cells below the plane, then of those above.</summary>
    public ulong[] Faces { get; private set; } = [];

    /// <summary>An axis 1 slice's own rows of the layers its planes lie between.</summary>
    public ulong[] Layers { get; private set; } = [];

    public int Count { get; private set; }

    /// <summary>The slice's first quad's place among all the build's quads.</summary>
    public int FirstQuad { get; set; }

    public Vector3 Min { get; set; }

    public Vector3 Max { get; set; }

    public ReadOnlySpan<BitQuad> Quads => quads.AsSpan(0, Count);

    /// <summary>Planes <paramref name="first"/> to <paramref name="end"/> - 1 of <paramref name="axis"/>, buffers for planes of <paramref name="planeWords"/> words and <paramref name="layerWords"/> words of layer rows.</summary>
    public void Cover(int axis, int first, int end, int planeWords, int layerWords)
    {
        if (Layers.Length < layerWords)
        {
            Layers = new ulong[layerWords];
        }

        Axis = axis;
        FirstPlane = first;
        EndPlane = end;
        Count = 0;
        if (Faces.Length < 2 * planeWords)
        {
            Faces = new ulong[2 * planeWords];
        }
    }

    public void Add(in BitQuad quad)
    {
        if (Count == quads.Length)
        {
            Array.Resize(ref quads, quads.Length * 2);
        }

        quads[Count++] = quad;
    }

    /// <summary>A sink that adds to this slice (the mesher takes its sink by value).</summary>
    public Sink AsSink() => new(this);

    internal readonly struct Sink(BitMeshSlice slice) : IBitQuadSink
    {
        public void Add(in BitQuad quad) => slice.Add(quad);
    }
}
