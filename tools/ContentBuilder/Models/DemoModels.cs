namespace ContentBuilder.Models;

/// <summary>
/// Pieces of the destruction demo's yard, drawn at 0.1 units a voxel (a person there is 1.8
/// units tall), file z up. The house is built from narrow wall segments so that each segment's
/// collider hugs what is left of it, and a dug-through segment falls apart where it was cut.
/// </summary>
internal static class DemoModels
{
    /// <summary>A 10 x 4 x 28 slice of brick wall in running bond (1 unit wide, 2.8 high, 0.4 thick).</summary>
    public static VoxelCanvas WallSegment() => Bricks(10, 4, 28);

    /// <summary>A 10 x 4 x 6 brick lintel that spans the door.</summary>
    public static VoxelCanvas Lintel() => Bricks(10, 4, 6);

    /// <summary>An 8 x 8 x 30 stone pillar of drums with grout between them and a wider cap.</summary>
    public static VoxelCanvas Pillar()
    {
        var pillar = new VoxelCanvas(8, 8, 30);
        pillar.Fill(new(0, 0, 0), new(7, 7, 29), (x, y, z) =>
        {
            // Round off the shaft's corners below the cap.
            bool corner = (x is 0 or 7) && (y is 0 or 7);
            if (corner && z < 27)
            {
                return 0;
            }

            if (z % 6 == 5)
            {
                return ModelPalette.Grout.At(x, y, z);
            }

            uint grain = Material.Hash(x, y, z, 23);
            int shade = ((int)(Material.Hash(z / 6, 0, 0, 29) % 2)) + ((int)(grain % 3));
            return ModelPalette.Stone.Shade(shade);
        });
        return pillar;
    }

    // Bricks 7 long and 3 high with mortar under each course and at each brick's start.
    private static VoxelCanvas Bricks(int length, int thickness, int height)
    {
        const int brickLength = 7;
        const int course = 4;
        var wall = new VoxelCanvas(length, thickness, height);
        wall.Fill(new(0, 0, 0), new(length - 1, thickness - 1, height - 1), (x, y, z) =>
        {
            int row = z / course;
            int shifted = x + ((row % 2) * (brickLength / 2));
            if (z % course == 0 || shifted % brickLength == 0)
            {
                return ModelPalette.Mortar.At(x, y, z);
            }

            int brick = shifted / brickLength;
            int shade = (int)(Material.Hash(brick, row, y / 4, 17) % 3) + (Material.Hash(x, y, z, 19) % 5 == 0 ? 1 : 0);
            return ModelPalette.Brick.Shade(shade);
        });
        return wall;
    }
}
