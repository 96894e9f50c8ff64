/*
 * Builds the unmerged mesh that serves as the baseline of the meshing benchmarks. Build walks the
 * cells and, for each solid one, tests its six neighbours through Step and Inside. Where a
 * neighbour is empty or outside, FaceCorners supplies four corners and Build appends one quad. No
 * vertices are shared between quads, so the vertex count is four times the quad count, which is
 * what MeshingWorkloads.QuadCount divides by.
 */
using System.Numerics;
using Shardwell;
using Shatterdoll.Engine;

namespace Shatterdoll.Bench.Meshing;

/// <summary>
/// The straightforward mesher the greedy builders are measured against: one quad per solid cell
/// side that faces an empty cell or the outside, on the calling thread, no merging.
/// </summary>
public static class NaiveMesher
{
    /// <summary>
    /// A lone solid cell yields 6 quads, 24 vertices and 36 indices; two touching cells yield 10
    /// quads, since the shared side is skipped from both. With use32BitInt false, indices reach
    /// only 65,536 vertices, or 16,384 quads.
    /// </summary>
    public static Mesh Build(VoxelData grid, bool use32BitInt)
    {
        var size = grid.Size;
        var cells = grid.Blocks;
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        var colors = new List<Color>();
        var uvs = new List<Vector2>();
        // Allocated once outside the loops, because stack memory is released only when the method
        // returns; AddRange copies the corners out before the next face overwrites them.
        Span<Vector3> corner = stackalloc Vector3[4];
        for (var z = 0; z < size.Z; z++)
        {
            for (var y = 0; y < size.Y; y++)
            {
                for (var x = 0; x < size.X; x++)
                {
                    var cell = cells[VoxelData.Index(x, y, z, size)];
                    if (!cell.active)
                    {
                        continue;
                    }

                    var centre = new Vector3(x, y, z);
                    for (var axis = 0; axis < 3; axis++)
                    {
                        for (var side = -1; side <= 1; side += 2)
                        {
                            var n = new Vector3Int(x, y, z) + Step(axis, side);
                            // Inside must be tested first, so that Index never receives a
                            // coordinate beyond the grid.
                            if (Inside(n, size) && cells[VoxelData.Index(n.X, n.Y, n.Z, size)].active)
                            {
                                continue;
                            }

                            FaceCorners(centre, axis, side, corner);
                            var l = vertices.Count;
                            vertices.AddRange(corner);
                            // Clockwise seen from outside, the renderer's front face.
                            triangles.AddRange([l, l + 1, l + 2, l, l + 2, l + 3]);
                            for (var k = 0; k < 4; k++)
                            {
                                colors.Add(cell.color);
                            }

                            uvs.AddRange([new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0)]);
                        }
                    }
                }
            }
        }

        var mesh = new Mesh("Naive Voxel Mesh")
        {
            IndexFormat = use32BitInt ? IndexFormat.UInt32 : IndexFormat.UInt16,
            Vertices = [.. vertices],
            Triangles = [.. triangles],
            Colors = [.. colors],
            Uv = [.. uvs],
        };
        // Bounds and normals derive from the geometry, so both calls come after the arrays are
        // set.
        mesh.RecalculateBounds();
        mesh.RecalculateNormals();
        return mesh;
    }

    private static bool Inside(Vector3Int p, Vector3Int size) =>
        p.X >= 0 && p.Y >= 0 && p.Z >= 0 && p.X < size.X && p.Y < size.Y && p.Z < size.Z;

    private static Vector3Int Step(int axis, int side) => axis switch
    {
        0 => new Vector3Int(side, 0, 0),
        1 => new Vector3Int(0, side, 0),
        _ => new Vector3Int(0, 0, side),
    };

    /// <summary>
    /// Cells are centred on whole coordinates, so a face lies half a unit out: the +X face of cell
    /// (2, 0, 0) is at x = 2.5, with y and z at -0.5 and 0.5.
    /// </summary>
    private static void FaceCorners(Vector3 centre, int axis, int side, Span<Vector3> corner)
    {
        var d = Unit(axis) * (0.5f * side);
        // The modulo picks the two axes lying in the face: for axis 2 they are 0 and 1.
        var u = Unit((axis + 1) % 3) * 0.5f;
        var v = Unit((axis + 2) % 3) * 0.5f;
        // Order the corners so the winding stays clockwise from outside on both sides.
        if (side > 0)
        {
            (u, v) = (v, u);
        }

        var c = centre + d;
        corner[0] = c - u - v;
        corner[1] = c - u + v;
        corner[2] = c + u + v;
        corner[3] = c + u - v;
    }

    private static Vector3 Unit(int axis) => axis switch
    {
        0 => Vector3.UnitX,
        1 => Vector3.UnitY,
        _ => Vector3.UnitZ,
    };
}
