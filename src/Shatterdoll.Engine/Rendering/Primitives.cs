using System.Numerics;

namespace Shatterdoll.Engine;

/// <summary>Ready-made meshes.</summary>
public static class Primitives
{
    private static readonly Lazy<Mesh> Cube = new(BuildCube);

    /// <summary>
    /// The shared unit cube: side 1, centred on the origin, 24 vertices (4 per face, so faces stay
    /// flat), white vertex colours, one uv square per face. Shared by every caller: copy it before
    /// changing it.
    /// </summary>
    public static Mesh CubeMesh() => Cube.Value;

    /// <summary>A new unit cube mesh of the given colour that the caller owns.</summary>
    public static Mesh CreateCube(Color color)
    {
        var mesh = BuildCube();
        var colors = new Color[mesh.VertexCount];
        Array.Fill(colors, color);
        mesh.Colors = colors;
        return mesh;
    }

    private static Mesh BuildCube()
    {
        // Each face: outward normal n and tangents u, v with u x v = n, so corners (c-u-v, c+u-v,
        // c+u+v, c-u+v) as triangles (0,1,2) (0,2,3) wind clockwise seen from outside.
        ReadOnlySpan<(Vector3 N, Vector3 U, Vector3 V)> faces =
        [
            (Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ),
            (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX),
            (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
            (-Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX),
        ];
        var vertices = new Vector3[24];
        var normals = new Vector3[24];
        var uv = new Vector2[24];
        var triangles = new int[36];
        for (var f = 0; f < faces.Length; f++)
        {
            var (n, u, v) = faces[f];
            var c = n * 0.5f;
            u *= 0.5f;
            v *= 0.5f;
            var i = f * 4;
            vertices[i] = c - u - v;
            vertices[i + 1] = c + u - v;
            vertices[i + 2] = c + u + v;
            vertices[i + 3] = c - u + v;
            uv[i] = new Vector2(0f, 0f);
            uv[i + 1] = new Vector2(1f, 0f);
            uv[i + 2] = new Vector2(1f, 1f);
            uv[i + 3] = new Vector2(0f, 1f);
            for (var k = 0; k < 4; k++)
            {
                normals[i + k] = n;
            }

            var t = f * 6;
            triangles[t] = i;
            triangles[t + 1] = i + 1;
            triangles[t + 2] = i + 2;
            triangles[t + 3] = i;
            triangles[t + 4] = i + 2;
            triangles[t + 5] = i + 3;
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
}
