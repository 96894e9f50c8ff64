using System.Numerics;

namespace Shatterdoll.Engine.Raylib;

/// <summary>
/// Still renderers of one material, shadow setting and patch of the level, merged into one mesh in
/// world space so the whole patch is one draw (the GPU cache splits it into 16-bit parts). The
/// merged mesh is rebuilt when a member joins, leaves or changes.
/// </summary>
internal sealed class SceneryGroup(Material? material, bool receiveShadows, ShadowCastingMode casting, (int X, int Z) cell)
{
    private readonly List<SceneryMember> members = [];
    private bool dirty;

    public Material? Material { get; } = material;

    public bool ReceiveShadows { get; } = receiveShadows;

    public ShadowCastingMode Casting { get; } = casting;

    public (int X, int Z) Cell { get; } = cell;

    /// <summary>The members' meshes in world space (empty until built).</summary>
    public Mesh Merged { get; } = new("Scenery");

    public int MemberCount => members.Count;

    public bool Matches(Material? m, bool receive, ShadowCastingMode c, (int X, int Z) at) =>
        ReferenceEquals(Material, m) && ReceiveShadows == receive && Casting == c && Cell == at;

    public void Add(SceneryMember member)
    {
        member.Group = this;
        members.Add(member);
        dirty = true;
    }

    public void Remove(SceneryMember member)
    {
        members.Remove(member);
        member.Group = null;
        dirty = true;
    }

    /// <summary>Rebuilds the merged mesh if the members changed; true when it did.</summary>
    public bool Refresh()
    {
        if (!dirty)
        {
            return false;
        }

        dirty = false;
        Build();
        return true;
    }

    private void Build()
    {
        var vertexCount = 0;
        var indexCount = 0;
        foreach (var m in members)
        {
            vertexCount += m.Mesh.VertexCount;
            indexCount += m.Mesh.IndexCount;
        }

        var vertices = new Vector3[vertexCount];
        var normals = new Vector3[vertexCount];
        var colors = new Color[vertexCount];
        var uv = new Vector2[vertexCount];
        var triangles = new int[indexCount];
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        var v0 = 0;
        var i0 = 0;
        foreach (var m in members)
        {
            var mesh = m.Mesh;
            var n = mesh.VertexCount;
            var matrix = m.LocalToWorld;
            // Normals go through the inverse transpose, as the scene shader's normal matrix does.
            var normalMatrix = Matrix4x4.Invert(matrix, out var inverse) ? Matrix4x4.Transpose(inverse) : matrix;
            var src = mesh.Vertices;
            var srcNormals = mesh.Normals.Length == n ? mesh.Normals : null;
            if (srcNormals is null)
            {
                srcNormals = new Vector3[n];
                Mesh.ComputeNormals(src, mesh.Triangles, srcNormals);
            }

            for (var i = 0; i < n; i++)
            {
                var p = Vector3.Transform(src[i], matrix);
                vertices[v0 + i] = p;
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
                var nn = Vector3.TransformNormal(srcNormals[i], normalMatrix);
                var l = nn.Length();
                normals[v0 + i] = l > 0f ? nn / l : Vector3.UnitY;
            }

            if (mesh.Colors.Length == n)
            {
                mesh.Colors.AsSpan().CopyTo(colors.AsSpan(v0, n));
            }
            else
            {
                colors.AsSpan(v0, n).Fill(Color.White);
            }

            if (mesh.Uv.Length == n)
            {
                mesh.Uv.AsSpan().CopyTo(uv.AsSpan(v0, n));
            }

            // Placed on the CPU exactly as the GPU would place them: the same triangles wind the same way on screen.
            var tri = mesh.Triangles;
            for (var t = 0; t < tri.Length; t++)
            {
                triangles[i0 + t] = v0 + tri[t];
            }

            v0 += n;
            i0 += tri.Length;
        }

        var bounds = vertexCount == 0 ? default : Bounds.FromMinMax(min, max);
        Merged.SetGeometry(vertices, normals, colors, uv, triangles, bounds, IndexFormat.UInt32);
    }
}
