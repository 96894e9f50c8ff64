using System.Numerics;

namespace Shatterdoll.Engine;

/// <summary>Ready-made meshes.</summary>
public static class Primitives
{
    private static readonly Lazy<Mesh> Cube = new(BuildCube);
    private static readonly Lazy<Mesh> Sphere = new(() => BuildSphere(24, 16));

    /// <summary>
    /// The shared unit cube: side 1, centred on the origin, 24 vertices (4 per face, so faces stay
    /// flat), white vertex colours, one uv square per face (upright as seen from outside). Shared by every caller: copy it before
    /// changing it.
    /// </summary>
    public static Mesh CubeMesh() => Cube.Value;

    /// <summary>The shared sphere of diameter 1 centred on the origin, white, with smooth normals.</summary>
    public static Mesh SphereMesh() => Sphere.Value;

    /// <summary>A new unit cube mesh of the given colour that the caller owns.</summary>
    public static Mesh CreateCube(Color color)
    {
        var mesh = BuildCube();
        var colors = new Color[mesh.VertexCount];
        Array.Fill(colors, color);
        mesh.Colors = colors;
        mesh.MarkAsCopyOf(Cube.Value, color);
        return mesh;
    }

    private static Mesh BuildCube()
    {
        // Each face: outward normal n, and the right and up directions of a viewer outside
        // looking at it (right x up = -n in the left-handed world). Corners bottom-left,
        // bottom-right, top-right, top-left; triangles (bl, tl, tr) (bl, tr, br) wind clockwise
        // as that viewer sees them, and the image's top row lands at the top.
        ReadOnlySpan<(Vector3 N, Vector3 Right, Vector3 Up)> faces =
        [
            (-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
            (Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
            (Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (-Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (-Vector3.UnitY, -Vector3.UnitX, Vector3.UnitZ),
        ];
        var vertices = new Vector3[24];
        var normals = new Vector3[24];
        var uv = new Vector2[24];
        var triangles = new int[36];
        for (var f = 0; f < faces.Length; f++)
        {
            var (n, right, up) = faces[f];
            var c = n * 0.5f;
            right *= 0.5f;
            up *= 0.5f;
            var i = f * 4;
            vertices[i] = c - right - up;
            vertices[i + 1] = c + right - up;
            vertices[i + 2] = c + right + up;
            vertices[i + 3] = c - right + up;
            uv[i] = new Vector2(0f, 1f);
            uv[i + 1] = new Vector2(1f, 1f);
            uv[i + 2] = new Vector2(1f, 0f);
            uv[i + 3] = new Vector2(0f, 0f);
            for (var k = 0; k < 4; k++)
            {
                normals[i + k] = n;
            }

            var t = f * 6;
            triangles[t] = i;
            triangles[t + 1] = i + 3;
            triangles[t + 2] = i + 2;
            triangles[t + 3] = i;
            triangles[t + 4] = i + 2;
            triangles[t + 5] = i + 1;
        }

        var colors = new Color[24];
        Array.Fill(colors, Color.White);
        var mesh = new Mesh("Cube") { Vertices = vertices };
        mesh.SetTriangles(triangles);
        mesh.Normals = normals;
        mesh.Uv = uv;
        mesh.Colors = colors;
        mesh.RecalculateBounds();
        return mesh;
    }

    private static Mesh BuildSphere(int slices, int stacks)
    {
        var vertices = new List<Vector3>();
        for (var i = 0; i <= stacks; i++)
        {
            var theta = MathF.PI * i / stacks;
            for (var j = 0; j <= slices; j++)
            {
                var phi = 2f * MathF.PI * j / slices;
                vertices.Add(new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi)) * 0.5f);
            }
        }

        var triangles = new List<int>();
        void Add(int a, int b, int c)
        {
            var va = vertices[a];
            var vb = vertices[b];
            var vc = vertices[c];
            var face = Vector3.Cross(vb - va, vc - va);
            if (face.LengthSquared() < 1e-12f)
            {
                return; // the poles' collapsed corners
            }

            // Front faces wind so that (b - a) x (c - a) points outwards, as the cube's do.
            if (Vector3.Dot(face, va + vb + vc) < 0f)
            {
                (b, c) = (c, b);
            }

            triangles.Add(a);
            triangles.Add(b);
            triangles.Add(c);
        }

        var row = slices + 1;
        for (var i = 0; i < stacks; i++)
        {
            for (var j = 0; j < slices; j++)
            {
                int a = (i * row) + j, b = a + 1, c = a + row, d = c + 1;
                Add(a, c, d);
                Add(a, d, b);
            }
        }

        var mesh = new Mesh("Sphere") { Vertices = [.. vertices] };
        mesh.SetTriangles([.. triangles]);
        mesh.Normals = vertices.Select(v => Vector3.Normalize(v)).ToArray();
        var colors = new Color[vertices.Count];
        Array.Fill(colors, Color.White);
        mesh.Colors = colors;
        mesh.RecalculateBounds();
        return mesh;
    }
}
