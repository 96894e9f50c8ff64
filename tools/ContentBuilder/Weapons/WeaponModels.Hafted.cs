using ContentBuilder.Models;

namespace ContentBuilder.Weapons;

/// <summary>The long things held by a handle: pickaxe, axe, baseball bat, crowbar and katana.</summary>
internal static partial class WeaponModels
{
    /// <summary>17 x 4 x 22: a 2 x 2 handle, and at its top a curved steel head, a point on -x and a chisel on +x.</summary>
    public static VoxelCanvas Pickaxe()
    {
        var pick = new VoxelCanvas(17, 4, 22);
        pick.Fill(new(7, 1, 0), new(8, 2, 21), (x, y, z) => Grain(WeaponPalette.Haft, x, y, z, 31));
        pick.Fill(new(6, 1, 0), new(9, 2, 1), WeaponPalette.HaftEnd);

        // The head's centre line droops towards both tips; it thins from the eye to the point and stays thick at the chisel.
        for (int x = 0; x < 17; x++)
        {
            double d = Math.Abs(x + 0.5 - 8.5) / 8;
            double centre = 20.5 - (3 * d * d);
            double half = x < 8 ? 1.55 - d : Math.Max(1.0, 1.55 - d);
            for (int z = 12; z < 22; z++)
            {
                if (Math.Abs(z + 0.5 - centre) <= half)
                {
                    bool tip = x is 0 or 1 or 16;
                    pick.Fill(new(x, 1, z), new(x, 2, z), tip ? WeaponPalette.SteelEdge : WeaponPalette.Steel);
                }
            }
        }

        // The eye: a collar round the top of the handle.
        pick.Fill(new(6, 0, 18), new(9, 3, 21), WeaponPalette.Steel);
        return pick;
    }

    /// <summary>10 x 4 x 22: a 2 x 2 haft with a knob, a steel head at the top with its blade towards +x.</summary>
    public static VoxelCanvas Axe()
    {
        var axe = new VoxelCanvas(10, 4, 22);
        axe.Fill(new(1, 1, 0), new(2, 2, 21), (x, y, z) => Grain(WeaponPalette.Haft, x, y, z, 37));
        axe.Fill(new(0, 1, 0), new(3, 2, 1), WeaponPalette.HaftEnd);

        // The eye round the haft, whose back is the poll.
        axe.Fill(new(0, 0, 16), new(3, 3, 21), WeaponPalette.Steel);

        // The cheeks widen towards the bit, the lower corner dropping into a beard; the outer column is the ground edge.
        int[] lowest = [17, 17, 16, 15, 14, 13];
        for (int i = 0; i < lowest.Length; i++)
        {
            int x = 4 + i;
            Material metal = x == 9 ? WeaponPalette.SteelEdge : WeaponPalette.Steel;
            axe.Fill(new(x, 1, lowest[i]), new(x, 2, 21), metal);
        }

        return axe;
    }

    /// <summary>5 x 5 x 24: round in cross-section, knob at z 0, taped handle, widening to the barrel.</summary>
    public static VoxelCanvas BaseballBat()
    {
        const int length = 24;
        var bat = new VoxelCanvas(5, 5, length);
        for (int z = 0; z < length; z++)
        {
            double radius = z switch
            {
                0 => 1.6,
                <= 9 => 1.2,
                <= 16 => 1.2 + (1.3 * (z - 9) / 7.0),
                < length - 1 => 2.5,
                _ => 2.0,
            };
            for (int y = 0; y < 5; y++)
            {
                for (int x = 0; x < 5; x++)
                {
                    if (!InDisc(x, y, 2.5, 2.5, radius))
                    {
                        continue;
                    }

                    // Tape wound in a spiral over the handle; bare wood above it.
                    bool taped = z is >= 1 and <= 8;
                    bat[x, y, z] = taped
                        ? WeaponPalette.GripTape.Shade((z + x + y) % 3 == 0 ? 0 : 1)
                        : z == 0 ? WeaponPalette.Ash.Shade(0) : Grain(WeaponPalette.Ash, x, y, z, 41);
                }
            }
        }

        return bat;
    }

    /// <summary>7 x 2 x 19: a 2 x 2 red bar, a hook curling over to +x at the top, a bent chisel at the foot.</summary>
    public static VoxelCanvas Crowbar()
    {
        var bar = new VoxelCanvas(7, 2, 19);
        bar.Fill(new(0, 0, 1), new(1, 1, 15), WeaponPalette.RedPaint);
        bar.Fill(new(1, 0, 0), new(2, 1, 0), WeaponPalette.BareSteel);

        // The hook: the upper half of a ring about (3.5, 15.5), then a short drop on the far side to the claw.
        for (int z = 15; z < 19; z++)
        {
            for (int x = 0; x < 7; x++)
            {
                double dx = x + 0.5 - 3.5;
                double dz = z + 0.5 - 15.5;
                double r2 = (dx * dx) + (dz * dz);
                if (r2 >= 1.5 * 1.5 && r2 <= 3.6 * 3.6)
                {
                    bar.Fill(new(x, 0, z), new(x, 1, z), WeaponPalette.RedPaint);
                }
            }
        }

        bar.Fill(new(5, 0, 13), new(6, 1, 14), WeaponPalette.BareSteel);
        bar.Fill(new(5, 0, 15), new(6, 1, 15), WeaponPalette.RedPaint);
        return bar;
    }

    /// <summary>5 x 3 x 24: pommel cap, wrapped grip, oval guard, brass collar and a straight 16-cell blade with its edge on +x.</summary>
    public static VoxelCanvas Katana()
    {
        const int length = 24;
        var katana = new VoxelCanvas(5, 3, length);
        katana.Fill(new(1, 0, 0), new(3, 2, 0), WeaponPalette.Tsuba);

        // The grip: dark cord wound over pale ray skin, which shows as a diamond down the middle of each face.
        katana.Fill(new(1, 0, 1), new(3, 2, 5), (x, y, z) =>
        {
            bool middle = (x == 2 && y != 1) || (y == 1 && x != 2);
            return middle && z % 2 == 1 ? WeaponPalette.Samegawa.At(x, y, z) : WeaponPalette.Ito.At(x, y, z);
        });
        katana.Fill(new(0, 0, 6), new(4, 2, 6), (x, y, z) => (x is 0 or 4) && (y is 0 or 2) ? (byte)0 : WeaponPalette.Tsuba.At(x, y, z));
        katana.Fill(new(1, 1, 7), new(3, 1, 7), WeaponPalette.Habaki);
        katana.Fill(new(2, 0, 7), new(2, 2, 7), WeaponPalette.Habaki);

        // One cell thick and two wide; the point rises from the edge to the back.
        for (int z = 8; z < length - 1; z++)
        {
            katana.Set(2, 1, z, WeaponPalette.Blade);
            katana.Set(3, 1, z, WeaponPalette.BladeEdge);
        }

        katana.Set(2, 1, length - 1, WeaponPalette.BladeEdge);
        return katana;
    }
}
