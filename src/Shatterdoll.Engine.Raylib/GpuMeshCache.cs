using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace Shatterdoll.Engine.Raylib;

/// <summary>
/// The GPU copies of the game's meshes: uploaded on first use and again whenever a mesh's version
/// changes, split into 16-bit parts, and freed once a mesh has not been drawn for a while (its
/// object was destroyed or hidden).
/// </summary>
internal sealed unsafe class GpuMeshCache : IDisposable
{
    private readonly Dictionary<Mesh, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Mesh> stale = [];

    /// <summary>Meshes with a GPU copy.</summary>
    public int Count => entries.Count;

    /// <summary>The drawable parts of a mesh (none for an empty mesh), uploading it if needed.</summary>
    public IReadOnlyList<RlMesh> Get(Mesh mesh, int frame)
    {
        if (!entries.TryGetValue(mesh, out var entry))
        {
            entry = new Entry();
            entries.Add(mesh, entry);
        }
        else if (entry.Version != mesh.Version)
        {
            entry.Unload();
        }

        if (!entry.Loaded)
        {
            entry.Load(mesh);
        }

        entry.LastUsed = frame;
        return entry.Parts;
    }

    /// <summary>
    /// Counts a mesh as drawn this frame without drawing it, so its copy is not freed: the still
    /// scenery is drawn only when its kept picture or shadow map is drawn again.
    /// </summary>
    public void KeepAlive(Mesh mesh, int frame)
    {
        if (entries.TryGetValue(mesh, out var entry))
        {
            entry.LastUsed = frame;
        }
    }

    /// <summary>Frees the copies of meshes not drawn in the last idleFrames frames.</summary>
    public void Sweep(int frame, int idleFrames)
    {
        foreach (var (mesh, entry) in entries)
        {
            if (frame - entry.LastUsed > idleFrames)
            {
                stale.Add(mesh);
            }
        }

        foreach (var mesh in stale)
        {
            entries[mesh].Unload();
            entries.Remove(mesh);
        }

        stale.Clear();
    }

    public void Dispose()
    {
        foreach (var entry in entries.Values)
        {
            entry.Unload();
        }

        entries.Clear();
    }

    private sealed class Entry
    {
        public List<RlMesh> Parts { get; } = [];

        public int Version { get; private set; }

        public bool Loaded { get; private set; }

        public int LastUsed { get; set; }

        public void Load(Mesh mesh)
        {
            Version = mesh.Version;
            Loaded = true;
            var vertices = mesh.Vertices;
            var count = vertices.Length;
            var normals = mesh.Normals.Length == count ? mesh.Normals : Computed(mesh);
            var colors = mesh.Colors.Length == count ? mesh.Colors : null;
            var uv = mesh.Uv.Length == count ? mesh.Uv : null;
            foreach (var part in MeshSplitter.Split(mesh))
            {
                var m = new RlMesh
                {
                    VertexCount = part.VertexCount,
                    TriangleCount = part.Indices.Length / 3,
                };
                var n = part.VertexCount;
                m.Vertices = (float*)Raylib_cs.Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
                m.Normals = (float*)Raylib_cs.Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
                m.TexCoords = (float*)Raylib_cs.Raylib.MemAlloc((uint)(n * 2 * sizeof(float)));
                m.Colors = (byte*)Raylib_cs.Raylib.MemAlloc((uint)(n * 4));
                m.Indices = (ushort*)Raylib_cs.Raylib.MemAlloc((uint)(part.Indices.Length * sizeof(ushort)));
                if (part.SourceVertices is null)
                {
                    CopyRun(part.FirstVertex, n, vertices, normals, uv, colors, ref m);
                }
                else
                {
                    CopyPicked(part, vertices, normals, uv, colors, ref m);
                }

                part.Indices.AsSpan().CopyTo(new Span<ushort>(m.Indices, part.Indices.Length));
                // The CPU arrays stay with the mesh: raylib draws indexed only while they exist,
                // and UnloadMesh frees them together with the GPU buffers.
                Raylib_cs.Raylib.UploadMesh(ref m, false);
                Parts.Add(m);
            }
        }

        // A run of the mesh's vertices: positions, normals and uvs copied as they lie.
        private static void CopyRun(int first, int n, Vector3[] vertices, Vector3[] normals, Vector2[]? uv, Color[]? colors, ref RlMesh m)
        {
            MemoryMarshal.Cast<Vector3, float>(vertices.AsSpan(first, n)).CopyTo(new Span<float>(m.Vertices, n * 3));
            MemoryMarshal.Cast<Vector3, float>(normals.AsSpan(first, n)).CopyTo(new Span<float>(m.Normals, n * 3));
            var texCoords = new Span<float>(m.TexCoords, n * 2);
            if (uv is null)
            {
                texCoords.Clear();
            }
            else
            {
                MemoryMarshal.Cast<Vector2, float>(uv.AsSpan(first, n)).CopyTo(texCoords);
            }

            if (colors is null)
            {
                new Span<byte>(m.Colors, n * 4).Fill(255);
                return;
            }

            for (var i = 0; i < n; i++)
            {
                WriteColour(m.Colors + (i * 4), colors[first + i]);
            }
        }

        private static void CopyPicked(MeshPart part, Vector3[] vertices, Vector3[] normals, Vector2[]? uv, Color[]? colors, ref RlMesh m)
        {
            for (var i = 0; i < part.VertexCount; i++)
            {
                var s = part.SourceIndex(i);
                var v = vertices[s];
                var nn = normals[s];
                m.Vertices[(i * 3) + 0] = v.X;
                m.Vertices[(i * 3) + 1] = v.Y;
                m.Vertices[(i * 3) + 2] = v.Z;
                m.Normals[(i * 3) + 0] = nn.X;
                m.Normals[(i * 3) + 1] = nn.Y;
                m.Normals[(i * 3) + 2] = nn.Z;
                var t = uv is null ? Vector2.Zero : uv[s];
                m.TexCoords[(i * 2) + 0] = t.X;
                m.TexCoords[(i * 2) + 1] = t.Y;
                WriteColour(m.Colors + (i * 4), colors is null ? Color.White : colors[s]);
            }
        }

        private static void WriteColour(byte* at, Color c)
        {
            at[0] = ToByte(c.R);
            at[1] = ToByte(c.G);
            at[2] = ToByte(c.B);
            at[3] = ToByte(c.A);
        }

        public void Unload()
        {
            foreach (var part in Parts)
            {
                Raylib_cs.Raylib.UnloadMesh(part);
            }

            Parts.Clear();
            Loaded = false;
        }

        private static Vector3[] Computed(Mesh mesh)
        {
            var normals = new Vector3[mesh.VertexCount];
            Mesh.ComputeNormals(mesh.Vertices, mesh.Triangles, normals);
            return normals;
        }

        private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
    }
}
