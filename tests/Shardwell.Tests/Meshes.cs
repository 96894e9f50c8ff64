/*
 * Runs the mesh builders for the tests and turns their meshes into forms that can be compared.
 * Build takes one builder from start to disposal, and Faces reads the quads back out of the vertex
 * and index arrays. CoveredFaces then cuts those quads into unit faces, while VisibleFaces works
 * out the same set straight from the grid, without any mesher. Comparing the two dictionaries
 * shows missing, surplus and wrongly coloured faces, however the quads were merged. Both depend on
 * one numbering of directions and on cells centred at whole coordinates.
 */
using System.Numerics;
using Shatterdoll.Engine;
using Shatterdoll.Engine.Jobs;

namespace Shardwell.Tests;

/// <summary>A quad read back from a mesh: corners, colour and the outward normal of its winding.</summary>
internal readonly record struct Face(Vector3 BottomLeft, Vector3 BottomRight, Vector3 TopLeft, Vector3 TopRight, Color Color, Vector3 Normal)
{
    /// <summary>
    /// The diagonal of the quad: for an axis-aligned face the component along the normal is 0, and
    /// the other two can be negative, depending on the corner order.
    /// </summary>
    public Vector3 Extent => TopRight - BottomLeft;
}

/// <summary>
/// Picks the builder class only; Fast means MeshBuilderParallel even when Build is called with
/// parallel false.
/// </summary>
public enum BuilderKind
{
    Normal,
    Fast,
    Safe,
}

internal static class Meshes
{
    /// <summary>
    /// X counts vertices, four to a quad, so 12 per cell reserves three quads per cell: a 10 x 10 x
    /// 10 grid gives 12000, or 3000 quads.
    /// </summary>
    public static Vector4Int ReserveFor(VoxelData grid) => new(12 * grid.Size.X * grid.Size.Y * grid.Size.Z, 0, 0, 0);

    /// <summary>Runs one builder through its whole protocol and returns the mesh.</summary>
    public static Mesh? Build(VoxelData grid, BuilderKind kind, bool parallel = false, bool use32BitInt = true)
    {
        switch (kind)
        {
            case BuilderKind.Normal:
                {
                    // The builder is disposed as soon as the mesh is returned, so the tests read a
                    // mesh that has outlived its builder.
                    using var builder = new MeshBuilder();
                    builder.StartMeshDrawing(grid, ReserveFor(grid), Allocator.TempJob, parallel);
                    return builder.GetVoxelObject(use32BitInt);
                }

            case BuilderKind.Fast:
                {
                    using var builder = new MeshBuilderParallel();
                    builder.StartMeshDrawing(grid, ReserveFor(grid), Allocator.TempJob, parallel);
                    return builder.GetVoxelObject(use32BitInt);
                }

            default:
                {
                    // This builder takes neither a reserve nor a scheduling choice, so the
                    // parallel argument has no effect here.
                    using var builder = new MeshBuilderSafe();
                    builder.StartMeshDrawing(grid, Allocator.TempJob);
                    return builder.GetVoxelObject(use32BitInt);
                }
        }
    }

    public static List<Face> Faces(Mesh mesh)
    {
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        var faces = new List<Face>();
        // Quad k owns vertices 4k to 4k + 3 and indices 6k to 6k + 5; a builder that shared
        // vertices between quads would break this reading.
        for (var k = 0; k * 4 < v.Length; k++)
        {
            // Clockwise front faces in a left-handed world: the front normal is (b - a) x (c - a).
            var a = v[t[6 * k]];
            var n = Vector3.Normalize(Vector3.Cross(v[t[(6 * k) + 1]] - a, v[t[(6 * k) + 2]] - a));
            // The colour of the first corner stands for the whole quad.
            faces.Add(new Face(v[4 * k], v[(4 * k) + 1], v[(4 * k) + 2], v[(4 * k) + 3], mesh.Colors[4 * k], n));
        }

        return faces;
    }

    /// <summary>
    /// The unit faces the quads cover, as (solid cell, outward direction 0..5), with the colour drawn.
    /// Fails on a face covered twice.
    /// </summary>
    public static Dictionary<(int X, int Y, int Z, int Dir), Color> CoveredFaces(Mesh mesh)
    {
        var covered = new Dictionary<(int, int, int, int), Color>();
        foreach (var face in Faces(mesh))
        {
            var d = Axis(face.Normal);
            var sign = face.Normal[d] > 0 ? 1 : -1;
            // Directions are numbered axis * 2, plus 1 for the negative side, so +X is 0, -X is 1
            // and -Z is 5. VisibleFaces decodes the same numbers, so the two have to change
            // together.
            var dir = (d * 2) + (sign > 0 ? 0 : 1);
            var u = (d + 1) % 3;
            var v = (d + 2) % 3;
            // Which corner comes first depends on the facing, so the lower and upper ends are
            // sorted out per axis.
            var min = Vector3.Min(face.BottomLeft, face.TopRight);
            var max = Vector3.Max(face.BottomLeft, face.TopRight);
            Assert.Equal(min[d], max[d]);
            // Cell i reaches from i - 0.5 to i + 0.5. A side from -0.5 to 2.5 starts at 0 and runs
            // while a < 2.99, giving cells 0, 1 and 2; the 0.01 keeps rounding errors from adding
            // a fourth.
            for (var a = (int)MathF.Round(min[u] + 0.5f); a < max[u] + 0.5f - 0.01f; a++)
            {
                for (var b = (int)MathF.Round(min[v] + 0.5f); b < max[v] + 0.5f - 0.01f; b++)
                {
                    var cell = new int[3];
                    // The solid cell lies half a unit behind the face: a plane at 1.5 facing up
                    // the axis belongs to cell 1, and one at -0.5 facing down belongs to cell 0.
                    cell[d] = (int)MathF.Round(min[d] - (0.5f * sign));
                    cell[u] = a;
                    cell[v] = b;
                    Assert.True(covered.TryAdd((cell[0], cell[1], cell[2], dir), face.Color), $"face {dir} of cell ({cell[0]}, {cell[1]}, {cell[2]}) drawn twice");
                }
            }
        }

        return covered;
    }

    /// <summary>One unit face per solid cell side that touches an empty cell or the outside.</summary>
    public static Dictionary<(int X, int Y, int Z, int Dir), Color> VisibleFaces(VoxelData grid)
    {
        var faces = new Dictionary<(int, int, int, int), Color>();
        var s = grid.Size;
        for (var z = 0; z < s.Z; z++)
        {
            for (var y = 0; y < s.Y; y++)
            {
                for (var x = 0; x < s.X; x++)
                {
                    var cell = grid.Blocks[VoxelData.Index(x, y, z, s)];
                    if (!cell.active)
                    {
                        continue;
                    }

                    for (var dir = 0; dir < 6; dir++)
                    {
                        var k = dir % 2 == 0 ? 1 : -1;
                        var unit = UnitInt(dir / 2);
                        var n = new Vector3Int(x + (k * unit.X), y + (k * unit.Y), z + (k * unit.Z));
                        var inside = n.X >= 0 && n.Y >= 0 && n.Z >= 0 && n.X < s.X && n.Y < s.Y && n.Z < s.Z;
                        // The bounds test has to come first, because a neighbour outside the grid
                        // can share a flat index with a real cell: in a grid 2 wide, (2, 0, 0) and
                        // (0, 1, 0) are both 2.
                        if (!inside || !grid.Blocks[VoxelData.Index(n.X, n.Y, n.Z, s)].active)
                        {
                            faces.Add((x, y, z, dir), cell.color);
                        }
                    }
                }
            }
        }

        return faces;
    }

    /// <summary>
    /// Expects a unit normal along an axis. Whatever fails both comparisons counts as Z, including
    /// the NaN normal of a quad without area.
    /// </summary>
    private static int Axis(Vector3 n) => MathF.Abs(n.X) > 0.5f ? 0 : MathF.Abs(n.Y) > 0.5f ? 1 : 2;

    private static Vector3Int UnitInt(int axis) => axis switch
    {
        0 => new Vector3Int(1, 0, 0),
        1 => new Vector3Int(0, 1, 0),
        _ => new Vector3Int(0, 0, 1),
    };
}
