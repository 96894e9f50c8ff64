namespace ContentBuilder.Models;

/// <summary>Level props at the figure's scale, file z up. All solid, so hits can break them too.</summary>
internal static class PropModels
{
    /// <summary>A 32 x 32 x 4 stone slab of four flagstones with grout between them, worn lighter on top.</summary>
    public static VoxelCanvas FloorTile()
    {
        const int size = 32;
        const int flag = 16;
        var tile = new VoxelCanvas(size, size, 4);
        tile.Fill(new(0, 0, 0), new(size - 1, size - 1, 3), (x, y, z) =>
        {
            bool joint = x % flag is 0 or flag - 1 || y % flag is 0 or flag - 1;
            if (joint && z == 3)
            {
                return ModelPalette.Grout.At(x, y, z);
            }

            // Each flagstone leans a shade lighter or darker as a whole, then the grain on top.
            int stone = ((x / flag) * 2) + (y / flag);
            uint grain = Material.Hash(x, y, z, 7);
            int shade = ((int)(Material.Hash(stone, 0, 0, 3) % 2)) + ((int)(grain % 3)) - 1 + (z == 3 ? 1 : 0);
            return grain % 41 == 0 ? ModelPalette.Grout.Shade(0) : ModelPalette.Stone.Shade(shade);
        });
        return tile;
    }

    /// <summary>A 28 x 8 x 24 brick wall block in running bond, bricks 6 long and 3 high in mortar.</summary>
    public static VoxelCanvas WallBlock()
    {
        const int brickLength = 7;
        const int course = 4;
        var wall = new VoxelCanvas(28, 8, 24);
        wall.Fill(new(0, 0, 0), new(27, 7, 23), (x, y, z) =>
        {
            int row = z / course;
            int shifted = x + ((row % 2) * (brickLength / 2));
            // Mortar under each course and at the start of each brick, so blocks stack and sit side by side without a double joint.
            if (z % course == 0 || shifted % brickLength == 0)
            {
                return ModelPalette.Mortar.At(x, y, z);
            }

            // One base shade per brick, with a little speckle inside it.
            int brick = shifted / brickLength;
            int shade = (int)(Material.Hash(brick, row, y / 4, 11) % 3) + (Material.Hash(x, y, z, 13) % 5 == 0 ? 1 : 0);
            return ModelPalette.Brick.Shade(shade);
        });
        return wall;
    }

    /// <summary>A 16-cell wooden crate: a dark frame on every edge, boards with gaps, a diagonal brace and nails on each side.</summary>
    public static VoxelCanvas Crate()
    {
        const int size = 16;
        const int last = size - 1;
        var crate = new VoxelCanvas(size, size, size);
        crate.Fill(new(0, 0, 0), new(last, last, last), (x, y, z) =>
        {
            static bool Outer(int v) => v is 0 or last;
            static bool Band(int v) => v is <= 1 or >= last - 1;

            if (!Outer(x) && !Outer(y) && !Outer(z))
            {
                return ModelPalette.CrateBoard.Shade(0);
            }

            // Work in the coordinates of the face the cell lies on: u across, v up (or along y on top and bottom).
            bool side = !Outer(z);
            (int u, int v) = Outer(x) ? (y, z) : Outer(y) ? (x, z) : (x, y);
            if (Band(u) || Band(v))
            {
                bool nail = (u is 1 or last - 1 && v is 4 or last - 4) || (v is 1 or last - 1 && u is 4 or last - 4);
                return nail ? ModelPalette.Nail.At(x, y, z) : ModelPalette.CrateFrame.At(x, y, z);
            }

            if (side && Math.Abs(u - v) <= 1)
            {
                return ModelPalette.CrateFrame.At(x, y, z);
            }

            // Boards run horizontally on the sides and along x on top and bottom, with dark gaps between.
            int across = side ? v : y;
            if (across % 4 == 1)
            {
                return ModelPalette.CrateGap.At(x, y, z);
            }

            int board = across / 4;
            return ModelPalette.CrateBoard.Shade(1 + (int)(Material.Hash(board, x + y + z, 0, 17) % 3));
        });
        return crate;
    }

    /// <summary>A 16 x 16 x 20 barrel: bulging staves, three iron hoops and planked lids.</summary>
    public static VoxelCanvas Barrel()
    {
        const int height = 20;
        const double centre = 7.5;
        const int staves = 16;
        var barrel = new VoxelCanvas(16, 16, height);
        barrel.Fill(new(0, 0, 0), new(15, 15, height - 1), (x, y, z) =>
        {
            double dx = x - centre;
            double dy = y - centre;
            double radius = 6.6 + (1.3 * DetMath.Sin(Math.PI * (z + 0.5) / height));
            double distance = Math.Sqrt((dx * dx) + (dy * dy));
            if (distance > radius)
            {
                return 0;
            }

            bool shell = distance > radius - 1.2;
            if (shell && z is 2 or 3 or 9 or 10 or 16 or 17)
            {
                return ModelPalette.Hoop.At(x, y, z);
            }

            if (z is 0 or height - 1)
            {
                return shell ? ModelPalette.Stave.Shade(0) : ModelPalette.Lid.Shade(x % 4 == 0 ? 0 : 1 + (int)(Material.Hash(x / 4, 0, z, 19) % 2));
            }

            // Staves by angle: the octant and the ratio of the offsets give a stave number without trigonometry.
            int stave = StaveOf(dx, dy, staves);
            return ModelPalette.Stave.Shade((stave % 2 == 0 ? 1 : 2) + (Material.Hash(x, y, z, 23) % 6 == 0 ? 1 : 0));
        });
        return barrel;
    }

    /// <summary>Which of <paramref name="count"/> equal angular sectors around the axis a cell offset falls in.</summary>
    private static int StaveOf(double dx, double dy, int count)
    {
        // Pseudo-angle in [0, 4): monotonic in the true angle and exact in plain arithmetic.
        double sum = Math.Abs(dx) + Math.Abs(dy);
        if (sum == 0)
        {
            return 0;
        }

        double p = dy / sum;
        double angle = dx >= 0 ? (dy >= 0 ? p : 4 + p) : 2 - p;
        return Math.Clamp((int)(angle / 4 * count), 0, count - 1);
    }
}
