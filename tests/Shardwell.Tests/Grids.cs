using Shatterdoll.Engine;

namespace Shardwell.Tests;

/// <summary>Small grid fixtures: cells placed by hand or random grids from a fixed seed.</summary>
internal static class Grids
{
    public static readonly Color Red = new(1f, 0f, 0f);
    public static readonly Color Blue = new(0f, 0f, 1f);

    public static VoxelData Empty(int x, int y, int z)
    {
        var cells = new Voxel[x * y * z];
        for (var i = 0; i < cells.Length; i++)
        {
            cells[i] = new Voxel(Color.Black, false);
        }

        return new VoxelData(new Vector3Int(x, y, z), cells);
    }

    public static VoxelData Solid(int x, int y, int z, Color color)
    {
        var grid = Empty(x, y, z);
        for (var i = 0; i < grid.Blocks.Length; i++)
        {
            Set(ref grid.Blocks[i], color);
        }

        return grid;
    }

    public static VoxelData With(VoxelData grid, int x, int y, int z, Color? color)
    {
        ref var cell = ref grid.Blocks[VoxelData.Index(x, y, z, grid.Size)];
        if (color is { } c)
        {
            Set(ref cell, c);
        }
        else
        {
            cell = new Voxel(Color.Black, false);
        }

        return grid;
    }

    /// <summary>Cells solid with probability <paramref name="density"/>, coloured from a few shades so merges happen.</summary>
    public static VoxelData Random(int seed, int x, int y, int z, double density, int shades)
    {
        var random = new Random(seed);
        var grid = Empty(x, y, z);
        for (var i = 0; i < grid.Blocks.Length; i++)
        {
            if (random.NextDouble() < density)
            {
                var s = random.Next(shades) / (float)Math.Max(1, shades);
                Set(ref grid.Blocks[i], new Color(s, 1f - s, 0.5f));
            }
        }

        return grid;
    }

    // Colours a hair apart (within the merge tolerance, which is not transitive) and clearly apart.
    public static VoxelData NearColours(int seed, int x, int y, int z)
    {
        var random = new Random(seed);
        var grid = Empty(x, y, z);
        float[] shades = [0.5f, 0.500004f, 0.500008f, 0.6f];
        for (var i = 0; i < grid.Blocks.Length; i++)
        {
            if (random.NextDouble() < 0.8)
            {
                // Set directly: the cell constructor would round the colour to the file's 0 to 255 steps.
                grid.Blocks[i].color = new Color(shades[random.Next(shades.Length)], 0.2f, 0.3f);
                grid.Blocks[i].active = true;
            }
        }

        return grid;
    }

    public static VoxelData Checkerboard(int n)
    {
        var grid = Empty(n, n, n);
        for (var z = 0; z < n; z++)
        {
            for (var y = 0; y < n; y++)
            {
                for (var x = 0; x < n; x++)
                {
                    if ((x + y + z) % 2 == 0)
                    {
                        Set(ref grid.Blocks[VoxelData.Index(x, y, z, grid.Size)], Red);
                    }
                }
            }
        }

        return grid;
    }

    // Cells hold 0..1 colours directly; the 0..255 constructor is for reader colours.
    private static void Set(ref Voxel cell, Color color)
    {
        cell.color = color;
        cell.active = true;
    }
}
