/*
 * Builds small voxel scenes, one canvas per public method. Each creates a fresh canvas, lays the
 * ground first, adds the scenery with Fill, and then places ready-made models through Copy; the
 * level scenes end with Figure, which copies the body parts one by one. Fill takes two inclusive
 * corners and either a palette material or a function of the cell, where 0 means no voxel.
 * Positions are plain numbers that depend on one another, so raising a floor means raising what
 * stands on it.
 */
using ContentBuilder.Models;
using Plinthwise.Writer;

namespace ContentBuilder.Levels;

/// <summary>
/// A small voxel scene per level, drawn into its icon: the level's ground and its landmark with the
/// figure standing in it. File z is up and the figure faces −y, towards the icon camera.
/// </summary>
internal static class LevelDioramas
{
    /// <summary>
    /// Cells run from 0 to one less than these sizes, hence the Width - 1 and Depth - 1 corners
    /// below.
    /// </summary>
    private const int Width = 56;
    private const int Depth = 40;
    private const int Height = 52;

    public static VoxelCanvas Level1()
    {
        var c = new VoxelCanvas(Width, Depth, Height);
        c.Fill(new(0, 0, 0), new(Width - 1, Depth - 1, 2), (x, y, z) => x % 10 == 0 || y % 10 == 0 ? ModelPalette.Grout.At(x, y, z) : ModelPalette.Stone.At(x, y, z));
        // The wall fills the six rows furthest from the camera, so the figure at y 12 stands in
        // front of it.
        c.Fill(new(0, Depth - 6, 3), new(Width - 1, Depth - 1, 26), (x, y, z) => Brick(x, z));
        Figure(c, 18, 12, 3);
        return c;
    }

    public static VoxelCanvas Level2()
    {
        var c = new VoxelCanvas(Width, Depth, Height);
        // Lane dashes are six cells long with six between them, painted on the top layer only (z
        // 1) along the two middle rows.
        c.Fill(new(0, 10, 0), new(Width - 1, 29, 1), (x, y, z) => y is 19 or 20 && x % 12 < 6 && z == 1 ? LevelPalette.RoadPaint.At(x, y, z) : LevelPalette.Asphalt.At(x, y, z));
        c.Fill(new(0, 0, 0), new(Width - 1, 9, 3), LevelPalette.Pavement);
        c.Fill(new(0, 30, 0), new(Width - 1, Depth - 1, 3), LevelPalette.Pavement);
        c.Fill(new(46, 34, 4), new(47, 35, 44), LevelPalette.LampPost);
        c.Fill(new(38, 34, 44), new(47, 35, 45), LevelPalette.LampPost);
        // The lamp hangs directly under the arm, whose lowest layer is z 44.
        c.Fill(new(37, 33, 41), new(41, 36, 43), LevelPalette.LampGlow);
        Figure(c, 18, 12, 2);
        return c;
    }

    public static VoxelCanvas Level3()
    {
        // Width is used for both sides so that the round deck fits.
        var c = new VoxelCanvas(Width, Width, Height);
        int mid = Width / 2;
        c.Fill(new(0, 0, 0), new(Width - 1, Width - 1, 3), (x, y, z) =>
        {
            int dx = x - mid, dy = y - mid, r2 = (dx * dx) + (dy * dy);
            // Cuts a disc of radius 27 from the square, and of radius 22 in the bottom layer,
            // which gives the underside a step. Squared distances keep the test in whole numbers.
            if (r2 > 27 * 27 || (z == 0 && r2 > 22 * 22))
            {
                return 0;
            }

            // Lights sit on the top layer in the ring between radius 25 and 27, where x + y is a
            // multiple of 4.
            return r2 > 25 * 25 && z == 3 && (x + y) % 4 == 0 ? LevelPalette.HullLight.At(x, y, z) : LevelPalette.Hull.At(x, y, z);
        });
        // The deck ends at z 3, so a crate at z 24 hangs with twenty empty layers beneath it.
        Copy(PropModels.Crate(), c, 38, 36, 24);
        Figure(c, 18, 22, 4);
        return c;
    }

    public static VoxelCanvas Level4()
    {
        var c = new VoxelCanvas(Width, Depth, Height);
        c.Fill(new(0, 0, 0), new(Width - 1, Depth - 1, 2), LevelPalette.Roof);
        c.Fill(new(0, Depth - 3, 3), new(Width - 1, Depth - 1, 7), LevelPalette.Parapet);
        c.Fill(new(0, 0, 3), new(2, Depth - 1, 7), LevelPalette.Parapet);
        // A machine built into the roof: a striped housing with a saw disc standing in it.
        c.Fill(new(40, 16, 3), new(53, 27, 14), (x, y, z) => (x + z) % 6 < 3 ? LevelPalette.Hazard.At(x, y, z) : LevelPalette.HazardDark.At(x, y, z));
        // The box is three cells deep but only y 21 yields voxels, so the disc is one cell thick.
        // Its radius of 8 about z 22 reaches down to z 14, the top layer of the housing. Beyond
        // radius 6, alternate cells take another shade.
        c.Fill(new(36, 20, 10), new(52, 22, 30), (x, y, z) =>
        {
            int dx = x - 44, dz = z - 22;
            int r2 = (dx * dx) + (dz * dz);
            return y == 21 && r2 <= 8 * 8 ? (r2 > 6 * 6 && (dx + dz) % 2 == 0 ? LevelPalette.Saw.Shade(1) : LevelPalette.Saw.At(x, y, z)) : (byte)0;
        });
        Figure(c, 12, 12, 3);
        return c;
    }

    public static VoxelCanvas Level5()
    {
        var c = new VoxelCanvas(Width, Depth, Height);
        c.Fill(new(0, 0, 0), new(Width - 1, Depth - 1, 0), LevelPalette.Soil);
        c.Fill(new(0, 0, 1), new(Width - 1, Depth - 1, 2), LevelPalette.Grass);
        // Posts start at x 2, 11, 20 and so on up to 47, each two cells wide, so the last one ends
        // inside the canvas.
        for (int x = 2; x < Width; x += 9)
        {
            c.Fill(new(x, Depth - 3, 3), new(x + 1, Depth - 2, 16), LevelPalette.Fence);
        }

        // The rails are one cell thick and share the front row of the posts.
        c.Fill(new(0, Depth - 3, 8), new(Width - 1, Depth - 3, 9), LevelPalette.Fence);
        c.Fill(new(0, Depth - 3, 13), new(Width - 1, Depth - 3, 14), LevelPalette.Fence);
        c.Fill(new(44, 26, 3), new(47, 29, 30), LevelPalette.Bark);
        // A ball of radius 10 about (45, 28, 38). It reaches x 55, the last column, and its lowest
        // cell is z 28, so the trunk, which ends at z 30, runs up into it.
        c.Fill(new(35, 18, 26), new(55, 38, Height - 1), (x, y, z) =>
        {
            int dx = x - 45, dy = y - 28, dz = z - 38;
            return (dx * dx) + (dy * dy) + (dz * dz) <= 10 * 10 ? LevelPalette.Leaves.At(x, y, z) : (byte)0;
        });
        Figure(c, 14, 12, 3);
        return c;
    }

    public static VoxelCanvas HeadSlash()
    {
        var c = new VoxelCanvas(Width, Depth, 40);
        c.Fill(new(0, 0, 0), new(Width - 1, Depth - 1, 2), (x, y, z) => x % 10 == 0 || y % 10 == 0 ? ModelPalette.Grout.At(x, y, z) : ModelPalette.Stone.At(x, y, z));
        // Two heads on posts, a saw disc between them and a splash on the floor.
        foreach (int px in (int[])[10, 38])
        {
            // The post ends at z 22 and the head starts at 23; change the two together.
            c.Fill(new(px + 2, 16, 3), new(px + 5, 19, 22), LevelPalette.Post);
            Copy(FigureModels.Head(), c, px, 13, 23);
        }

        // The disc stands at y 8, nearer the camera than the heads, which start at y 13.
        c.Fill(new(16, 8, 8), new(40, 8, 32), (x, y, z) =>
        {
            int dx = x - 28, dz = z - 20;
            int r2 = (dx * dx) + (dz * dz);
            return r2 <= 10 * 10 ? (r2 <= 2 * 2 ? LevelPalette.HazardDark.At(x, y, z) : LevelPalette.Saw.At(x, y, z)) : (byte)0;
        });
        // Two remainder tests scatter cells over one layer on top of the floor without a random
        // source, so each run gives the same splash. Cell (23, 23) passes the first: 161 + 299 is
        // 460, or 20 x 23.
        c.Fill(new(6, 4, 3), new(50, 30, 3), (x, y, z) => ((x * 7) + (y * 13)) % 23 == 0 || ((x * 5) + (y * 3)) % 29 == 0 ? LevelPalette.Blood.At(x, y, z) : (byte)0);
        return c;
    }

    /// <summary>
    /// Every fourth layer is mortar, and alternate courses shift by half a brick: at z 5 the
    /// upright joints fall at x 4 and 12, at z 9 at x 0 and 8. Passing 0 for y makes the wall alike
    /// through its depth.
    /// </summary>
    private static byte Brick(int x, int z)
    {
        bool mortar = z % 4 == 0 || (x + (z / 4 % 2 * 4)) % 8 == 0;
        return mortar ? ModelPalette.Mortar.At(x, 0, z) : ModelPalette.Brick.At(x, 0, z);
    }

    /// <summary>The six body parts at their places in the figure, the figure's lowest corner at (ox, oy, oz).</summary>
    private static void Figure(VoxelCanvas to, int ox, int oy, int oz)
    {
        foreach (var (part, corner) in FigureModels.Placement)
        {
            // Any name not listed becomes the right leg, so a new part in Placement needs its own
            // case.
            VoxelCanvas model = part switch
            {
                "head" => FigureModels.Head(),
                "torso" => FigureModels.Torso(),
                "arm_left" => FigureModels.ArmLeft(),
                "arm_right" => FigureModels.ArmRight(),
                "leg_left" => FigureModels.LegLeft(),
                _ => FigureModels.LegRight(),
            };
            Copy(model, to, ox + corner.X, oy + corner.Y, oz + corner.Z);
        }
    }

    /// <summary>
    /// Subtracting the offset turns target cells back into source cells. Empty source cells are
    /// passed on as 0.
    /// </summary>
    private static void Copy(VoxelCanvas from, VoxelCanvas to, int ox, int oy, int oz) =>
        to.Fill(new(ox, oy, oz), new(ox + from.SizeX - 1, oy + from.SizeY - 1, oz + from.SizeZ - 1), (x, y, z) => from[x - ox, y - oy, z - oz]);
}
