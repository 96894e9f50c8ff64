using System.Numerics;

namespace Shatterdoll.Engine;

/// <summary>Width of a mesh's triangle indices.</summary>
public enum IndexFormat
{
    UInt16,
    UInt32,
}

/// <summary>
/// A triangle mesh: vertices, triangle indices (16- or 32-bit), vertex colours, one uv channel,
/// normals and bounds. Plain data owned by the main thread; the backend uploads it to the GPU
/// whenever <see cref="Version"/> changes.
/// </summary>
public sealed class Mesh
{
    private Vector3[] vertices = [];
    private int[] triangles = [];
    private Color[] colors = [];
    private Vector2[] uv = [];
    private Vector3[] normals = [];
    private ConvexHull? hull;
    private int hullVersion = -1;

    public Mesh(string name = "Mesh") => Name = name;

    public string Name { get; set; }

    /// <summary>16-bit meshes refuse indices above 65,535; 32-bit meshes take any vertex count.</summary>
    public IndexFormat IndexFormat { get; set; } = IndexFormat.UInt16;

    /// <summary>Counts every change, so renderers and colliders know when to rebuild their copies.</summary>
    public int Version { get; private set; }

    public Bounds Bounds { get; set; }

    /// <summary>
    /// The shared mesh this one repeats in a single colour (<see cref="ShapeColor"/>), so the
    /// backend can draw all such copies in one instanced call; null once anything is changed.
    /// </summary>
    public Mesh? SharedShape { get; private set; }

    /// <summary>The one colour of every vertex while <see cref="SharedShape"/> is set.</summary>
    public Color ShapeColor { get; private set; }

    public int VertexCount => vertices.Length;

    /// <summary>
    /// True while an instant replay keeps this mesh's arrays as they are to draw an earlier frame:
    /// whoever rewrites a mesh's arrays in place must give it new ones instead while this is set.
    /// </summary>
    public bool IsKept => keepers > 0;

    private int keepers;

    /// <summary>Bytes of the arrays the mesh holds now.</summary>
    public long ArrayBytes =>
        (vertices.LongLength * 12) + (normals.LongLength * 12) + (colors.LongLength * 16) + (uv.LongLength * 8) + (triangles.LongLength * 4);

    internal void Keep() => keepers++;

    internal void Release() => keepers = Math.Max(0, keepers - 1);

    /// <summary>A mesh drawing exactly these arrays, as another mesh held them at one version (nothing is checked or copied).</summary>
    internal static Mesh Frozen(string name, Vector3[] vertices, Vector3[] normals, Color[] colors, Vector2[] uv, int[] triangles, Bounds bounds, IndexFormat format) => new(name)
    {
        vertices = vertices,
        normals = normals,
        colors = colors,
        uv = uv,
        triangles = triangles,
        Bounds = bounds,
        IndexFormat = format,
        Version = 1,
    };

    public int IndexCount => triangles.Length;

    public Vector3[] Vertices
    {
        get => vertices;
        set
        {
            vertices = value ?? [];
            Changed();
        }
    }

    /// <summary>Triangle indices, three per triangle, clockwise front faces in the left-handed world.</summary>
    public int[] Triangles
    {
        get => triangles;
        set => SetTriangles(value ?? []);
    }

    public Color[] Colors
    {
        get => colors;
        set
        {
            colors = value ?? [];
            Changed();
        }
    }

    public Vector2[] Uv
    {
        get => uv;
        set
        {
            uv = value ?? [];
            Changed();
        }
    }

    public Vector3[] Normals
    {
        get => normals;
        set
        {
            normals = value ?? [];
            Changed();
        }
    }

    /// <summary>
    /// The convex hull of the vertices and its mass properties, as mesh colliders take it: the
    /// one handed over with this version (<see cref="SetConvexHull"/>, by a builder that worked it
    /// out on its worker), else worked out now and kept until the mesh changes.
    /// </summary>
    public ConvexHull ConvexHull
    {
        get
        {
            if (hull is null || hullVersion != Version)
            {
                hull = ConvexHull.Of(vertices);
                hullVersion = Version;
            }

            return hull;
        }
    }

    /// <summary>True when the hull of this version is worked out already, so taking it costs nothing.</summary>
    public bool HasConvexHull => hull is not null && hullVersion == Version;

    /// <summary>Hands over the hull of the vertices as they are now (<see cref="ConvexHull.Of"/> of them), kept until the mesh changes.</summary>
    public void SetConvexHull(ConvexHull convexHull)
    {
        ArgumentNullException.ThrowIfNull(convexHull);
        hull = convexHull;
        hullVersion = Version;
    }

    /// <summary>Marks this mesh as a copy of <paramref name="shape"/> whose every vertex has <paramref name="color"/>.</summary>
    internal void MarkAsCopyOf(Mesh shape, Color color)
    {
        SharedShape = shape;
        ShapeColor = color;
    }

    public void SetTriangles(int[] indices)
    {
        ArgumentNullException.ThrowIfNull(indices);
        if (indices.Length % 3 != 0)
        {
            throw new ArgumentException($"Triangle index count {indices.Length} is not a multiple of 3.", nameof(indices));
        }

        var limit = IndexFormat == IndexFormat.UInt16 ? ushort.MaxValue : int.MaxValue;
        foreach (var i in indices)
        {
            if (i < 0 || i >= vertices.Length || i > limit)
            {
                throw new ArgumentOutOfRangeException(
                    nameof(indices),
                    $"Index {i} is outside the mesh's {vertices.Length} vertices or its {IndexFormat} index format; use IndexFormat.UInt32 for large meshes.");
            }
        }

        triangles = indices;
        Changed();
    }

    /// <summary>
    /// Takes a whole mesh at once, as a mesh builder made it: the arrays as they are (no copy),
    /// normals and bounds as given (nothing is recomputed). The builder vouches for the indices:
    /// each is below the vertex count, so they are not checked one by one here; the lengths are.
    /// </summary>
    public void SetGeometry(Vector3[] vertices, Vector3[] normals, Color[] colors, Vector2[] uv, int[] triangles, Bounds bounds, IndexFormat format)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(normals);
        ArgumentNullException.ThrowIfNull(colors);
        ArgumentNullException.ThrowIfNull(uv);
        ArgumentNullException.ThrowIfNull(triangles);
        var n = vertices.Length;
        if (normals.Length != n || colors.Length != n || uv.Length != n || triangles.Length % 3 != 0)
        {
            throw new ArgumentException($"A mesh of {n} vertices needs as many normals ({normals.Length}), colours ({colors.Length}) and uvs ({uv.Length}), and whole triangles ({triangles.Length} indices).");
        }

        if (format == IndexFormat.UInt16 && n > ushort.MaxValue)
        {
            throw new ArgumentOutOfRangeException(nameof(vertices), n, $"{n} vertices are more than 16-bit indices can address; use IndexFormat.UInt32 for large meshes.");
        }

        IndexFormat = format;
        this.vertices = vertices;
        this.normals = normals;
        this.colors = colors;
        this.uv = uv;
        this.triangles = triangles;
        Bounds = bounds;
        Changed();
    }

    /// <summary>Empties the mesh; the index format is kept.</summary>
    public void Clear()
    {
        vertices = [];
        triangles = [];
        colors = [];
        uv = [];
        normals = [];
        Bounds = default;
        Changed();
    }

    private void Changed()
    {
        Version++;
        SharedShape = null;
    }

    public void RecalculateBounds()
    {
        if (vertices.Length == 0)
        {
            Bounds = default;
            return;
        }

        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        foreach (var v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }

        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Area-weighted vertex normals from the triangles (clockwise front faces, left-handed).</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[vertices.Length];
        ComputeNormals(vertices, triangles, n);
        normals = n;
        Changed();
    }

    /// <summary>
    /// Writes area-weighted vertex normals of the triangles into normals (one per vertex), without
    /// touching any mesh; vertices no triangle uses get (0, 1, 0).
    /// </summary>
    public static void ComputeNormals(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> triangles, Span<Vector3> normals)
    {
        if (normals.Length < vertices.Length)
        {
            throw new ArgumentException($"The normal buffer holds {normals.Length} entries for {vertices.Length} vertices.", nameof(normals));
        }

        var n = normals[..vertices.Length];
        n.Clear();
        for (var t = 0; t + 2 < triangles.Length; t += 3)
        {
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            // In a left-handed world a clockwise triangle's front normal is (b - a) x (c - a).
            var face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            n[a] += face;
            n[b] += face;
            n[c] += face;
        }

        for (var i = 0; i < n.Length; i++)
        {
            var l = n[i].Length();
            n[i] = l > 0f ? n[i] / l : Vector3.UnitY;
        }
    }
}
