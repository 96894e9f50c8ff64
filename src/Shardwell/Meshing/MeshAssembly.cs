using System.Numerics;
using Shatterdoll.Engine;

namespace Shardwell;

/// <summary>What the three builders share: culling a grid into job input, expanding quads and making the mesh.</summary>
internal static class MeshAssembly
{
    public const string BuildErrorPrefix = "ERROR BUILDING MESH! \n";

    /// <summary>One block per cell in flat order: solid cells keep their colour, empty ones are all zero.</summary>
    public static void CullVoxels(VoxelData chunk, Span<TempBlock> result)
    {
        var cells = chunk.CheckedBlocks();
        for (var i = 0; i < cells.Length; i++)
        {
            result[i] = cells[i].active ? new TempBlock(cells[i].color, 1, 0) : default;
        }
    }

    public static void CheckGrid(VoxelData chunk, string paramName)
    {
        try
        {
            chunk.CheckedBlocks();
        }
        catch (InvalidOperationException error)
        {
            throw new ArgumentException(error.Message, paramName, error);
        }
    }

    /// <summary>
    /// Four vertices (bottomLeft, bottomRight, topLeft, topRight), six indices wound clockwise seen
    /// from outside the solid cell, four colours and uvs for a quad whose first vertex is number
    /// <paramref name="first"/>.
    /// </summary>
    public static void WriteQuad(in MeshQuad quad, int first, Span<Vector3> vertices, Span<int> triangles, Span<Color> colors, Span<Vector2> uvs)
    {
        var l = first;
        var n = quad.mask.normal;
        triangles[0] = l;
        triangles[1] = l - n + 2;
        triangles[2] = l + n + 2;
        triangles[3] = l + 3;
        triangles[4] = l + n + 1;
        triangles[5] = l - n + 1;

        vertices[0] = quad.bottomLeft;
        vertices[1] = quad.bottomRight;
        vertices[2] = quad.topLeft;
        vertices[3] = quad.topRight;

        colors[..4].Fill(quad.mask.color);

        uvs[0] = new Vector2(0f, 0f);
        uvs[1] = new Vector2(0f, 1f);
        uvs[2] = new Vector2(1f, 0f);
        uvs[3] = new Vector2(1f, 1f);
    }

    /// <summary>Expands quads in slot order; the same output the safe job writes while it meshes.</summary>
    public static Mesh FromQuads(ReadOnlySpan<MeshQuad> quads, bool use32BitInt)
    {
        var count = quads.Length;
        var vertices = new Vector3[count * 4];
        var triangles = new int[count * 6];
        var colors = new Color[count * 4];
        var uvs = new Vector2[count * 4];
        for (var k = 0; k < count; k++)
        {
            WriteQuad(quads[k], 4 * k, vertices.AsSpan(4 * k, 4), triangles.AsSpan(6 * k, 6), colors.AsSpan(4 * k, 4), uvs.AsSpan(4 * k, 4));
        }

        return Create(vertices, triangles, colors, uvs, use32BitInt);
    }

    /// <summary>A mesh with 32-bit indices when asked, else 16-bit (which refuses more than 65,535 vertices).</summary>
    public static Mesh Create(Vector3[] vertices, int[] triangles, Color[] colors, Vector2[] uvs, bool use32BitInt)
    {
        if (!use32BitInt && vertices.Length > ushort.MaxValue)
        {
            throw new InvalidOperationException(
                $"The mesh needs {vertices.Length} vertices, more than 16-bit indices can address ({ushort.MaxValue}); build it with 32-bit indices.");
        }

        var mesh = new Mesh("Voxel Mesh")
        {
            IndexFormat = use32BitInt ? IndexFormat.UInt32 : IndexFormat.UInt16,
            Vertices = vertices,
            Triangles = triangles,
            Colors = colors,
            Uv = uvs,
        };
        mesh.RecalculateBounds();
        mesh.RecalculateNormals();
        return mesh;
    }

    public static void ReportFailure(Exception error) => Log.Error(BuildErrorPrefix + error.Message + error.StackTrace);
}
