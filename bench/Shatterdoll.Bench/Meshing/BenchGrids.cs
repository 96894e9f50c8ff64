/*
 * Builds the cubic voxel grids that the meshing benchmarks rebuild. Make draws eight shades from a
 * seeded generator, then fills the cells in index order, by further draws or, for the ball,
 * through BallCell's arithmetic alone. Reserve derives the builder's quad reserve from the
 * finished grid's cell count.
 */
using Shardwell;
using Shatterdoll.Engine;

namespace Shatterdoll.Bench.Meshing;

/// <summary>Deterministic benchmark grids: the same size and pattern always give the same cells.</summary>
public static class BenchGrids
{
    private const int Seed = 20240601;

    public static VoxelData Make(int size, VoxelPattern pattern)
    {
        // Created per call, so earlier calls cannot shift the sequence; adding or reordering draws
        // below changes the grids.
        var random = new Random(Seed);
        var cells = new Voxel[size * size * size];
        var shades = new Color[8];
        for (var i = 0; i < shades.Length; i++)
        {
            shades[i] = new Color(random.NextSingle(), random.NextSingle(), random.NextSingle());
        }

        for (var i = 0; i < cells.Length; i++)
        {
            if (pattern == VoxelPattern.Ball)
            {
                cells[i] = BallCell(i, size, shades);
                continue;
            }

            var solid = pattern switch
            {
                VoxelPattern.Solid => true,
                VoxelPattern.Noise => random.NextDouble() < 0.5,
                _ => random.NextDouble() < 0.05,
            };
            cells[i] = new Voxel
            {
                color = pattern == VoxelPattern.Solid ? shades[0] : solid ? shades[random.Next(shades.Length)] : new Color(0f, 0f, 0f),
                active = solid,
            };
        }

        return new VoxelData(new Vector3Int(size, size, size), cells);
    }

    private static Voxel BallCell(int i, int size, Color[] shades)
    {
        // x runs fastest, then y, then z: at size 64, index 4161 is cell (1, 1, 1).
        int x = i % size, y = i / size % size, z = i / (size * size);
        var r = size / 2f;
        // Measured from cell centres, so opposite sides match: at size 64, x = 0 and 63 give -31.5
        // and 31.5.
        float dx = x + 0.5f - r, dy = y + 0.5f - r, dz = z + 0.5f - r;
        var solid = (dx * dx) + (dy * dy) + (dz * dz) <= r * r;
        // Blocks of 8 cells a side share a shade: cell (9, 0, 17) gives 7 + 0 + 2 = 9, shade 1.
        var patch = ((x >> 3) * 7) + ((y >> 3) * 3) + (z >> 3);
        return new Voxel { color = solid ? shades[patch % shades.Length] : new Color(0f, 0f, 0f), active = solid };
    }

    /// <summary>The quad reserve the voxel object passes: 12 per cell, which is 3 quads per cell.</summary>
    public static Vector4Int Reserve(VoxelData grid) => new(12 * grid.Blocks.Length, 0, 0, 0);
}
