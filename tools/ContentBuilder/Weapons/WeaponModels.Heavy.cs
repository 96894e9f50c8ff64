using ContentBuilder.Models;

namespace ContentBuilder.Weapons;

/// <summary>The heavy round and square things: anvil and ball.</summary>
internal static partial class WeaponModels
{
    // The golden ratio, for the corners of the icosahedron the ball's panels sit on.
    private const double Phi = 1.6180339887498949;

    // Cosine and sine of 60 degrees.
    private const double Half = 0.5;
    private const double HalfRoot3 = 0.86602540378443865;

    /// <summary>12 x 5 x 8: two feet, a narrow waist, the body with its horn towards -x and heel towards +x.</summary>
    public static VoxelCanvas Anvil()
    {
        var anvil = new VoxelCanvas(12, 5, 8);

        // Side profile, bottom row first: the first and last x of each row; the horn rows are narrower in y.
        (int From, int To)[] rows = [(1, 10), (2, 9), (4, 7), (4, 7), (3, 9), (2, 10), (1, 11), (0, 11)];
        for (int z = 0; z < rows.Length; z++)
        {
            (int from, int to) = rows[z];
            for (int x = from; x <= to; x++)
            {
                (int y0, int y1) = z switch
                {
                    <= 1 => (0, 4),
                    <= 3 => (1, 3),
                    _ when x == 0 => (2, 2),
                    _ when x < 3 => (1, 3),
                    _ => (0, 4),
                };

                // The gap between the feet.
                if (z == 0 && x is 5 or 6)
                {
                    continue;
                }

                anvil.Fill(new(x, y0, z), new(x, y1, z), WeaponPalette.Iron);
            }
        }

        // The face is ground bright; the horn stays dark iron. A square hardy hole near the heel.
        anvil.Fill(new(3, 0, 7), new(11, 4, 7), WeaponPalette.IronFace);
        anvil.Set(9, 2, 7, WeaponPalette.IronHole);
        return anvil;
    }

    /// <summary>12 x 12 x 12: a sphere with black pentagons among white panels, stitched with grey seams.</summary>
    public static VoxelCanvas Ball()
    {
        const int size = 12;
        const double centre = size / 2.0;
        const double radius = size / 2.0;
        (double X, double Y, double Z)[] pentagons = Icosahedron();
        (double X, double Y, double Z)[] hexagons = Dodecahedron();
        var ball = new VoxelCanvas(size, size, size);
        ball.Fill(new(0, 0, 0), new(size - 1, size - 1, size - 1), (x, y, z) =>
        {
            double dx = x + 0.5 - centre;
            double dy = y + 0.5 - centre;
            double dz = z + 0.5 - centre;
            double distance = Math.Sqrt((dx * dx) + (dy * dy) + (dz * dz));
            if (distance > radius)
            {
                return 0;
            }

            if (distance < radius - 1.5)
            {
                return WeaponPalette.BallCore.At(x, y, z);
            }

            // Which panel the direction falls in: the nearest of the 32 panel centres, pentagons a little smaller.
            // The pattern is turned 60 degrees about z so that one pentagon faces the front-right view of the icon.
            (double X, double Y, double Z) direction = (((Half * dx) - (HalfRoot3 * dy)) / distance, ((HalfRoot3 * dx) + (Half * dy)) / distance, dz / distance);
            double pentagon = Nearest(pentagons, direction);
            double hexagon = Nearest(hexagons, direction);
            return pentagon > hexagon + 0.03 ? WeaponPalette.BallBlack.At(x, y, z) : WeaponPalette.BallWhite.At(x, y, z);
        });
        return ball;
    }

    /// <summary>The largest dot product of <paramref name="direction"/> with any of the unit vectors.</summary>
    private static double Nearest((double X, double Y, double Z)[] centres, (double X, double Y, double Z) direction)
    {
        double best = -2;
        foreach ((double cx, double cy, double cz) in centres)
        {
            best = Math.Max(best, (cx * direction.X) + (cy * direction.Y) + (cz * direction.Z));
        }

        return best;
    }

    /// <summary>The twelve corners of an icosahedron as unit vectors: the pentagons' centres.</summary>
    private static (double X, double Y, double Z)[] Icosahedron()
    {
        var corners = new List<(double, double, double)>();
        foreach (double a in (double[])[1, -1])
        {
            foreach (double b in (double[])[Phi, -Phi])
            {
                corners.Add((0, a, b));
                corners.Add((a, b, 0));
                corners.Add((b, 0, a));
            }
        }

        return Normalised(corners);
    }

    /// <summary>The twenty corners of the dodecahedron dual to <see cref="Icosahedron"/>, as unit vectors: the hexagons' centres.</summary>
    private static (double X, double Y, double Z)[] Dodecahedron()
    {
        var corners = new List<(double, double, double)>();
        foreach (double a in (double[])[1, -1])
        {
            foreach (double b in (double[])[1, -1])
            {
                foreach (double c in (double[])[1, -1])
                {
                    corners.Add((a, b, c));
                }

                corners.Add((0, a * Phi, b / Phi));
                corners.Add((a / Phi, 0, b * Phi));
                corners.Add((a * Phi, b / Phi, 0));
            }
        }

        return Normalised(corners);
    }

    private static (double X, double Y, double Z)[] Normalised(List<(double X, double Y, double Z)> vectors) =>
        [.. vectors.Select(v =>
        {
            double length = Math.Sqrt((v.X * v.X) + (v.Y * v.Y) + (v.Z * v.Z));
            return (v.X / length, v.Y / length, v.Z / length);
        })];
}
