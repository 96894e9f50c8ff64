namespace ContentBuilder.Gui;

/// <summary>
/// The HUD pictures as lists of filled polygons on a unit square (0, 0 top-left), each in one
/// colour, later ones on top; <see cref="Render"/> turns them into RGBA pixels.
/// </summary>
internal static class HudShapes
{
    private const int Samples = 4;

    /// <summary>A cut gem seen from the side: a crown of three facets over a pavilion of three, cyan with a white glint.</summary>
    public static IReadOnlyList<Shape> Diamond { get; } =
    [
        // Outline, a shade darker, so the gem reads against the sky and the floor.
        new(0x0E, 0x6F, 0x8A, [(0.24, 0.16), (0.76, 0.16), (0.98, 0.40), (0.50, 0.96), (0.02, 0.40)]),
        // Crown facets.
        new(0x7F, 0xF4, 0xFF, [(0.28, 0.20), (0.50, 0.20), (0.40, 0.40), (0.08, 0.40)]),
        new(0xB8, 0xFA, 0xFF, [(0.50, 0.20), (0.72, 0.20), (0.60, 0.40), (0.40, 0.40)]),
        new(0x4C, 0xD9, 0xF0, [(0.72, 0.20), (0.92, 0.40), (0.60, 0.40)]),
        // Pavilion facets.
        new(0x2C, 0xC4, 0xE6, [(0.08, 0.40), (0.40, 0.40), (0.50, 0.90)]),
        new(0x5E, 0xE6, 0xFA, [(0.40, 0.40), (0.60, 0.40), (0.50, 0.90)]),
        new(0x1A, 0x9F, 0xC8, [(0.60, 0.40), (0.92, 0.40), (0.50, 0.90)]),
        // Glint.
        new(0xFF, 0xFF, 0xFF, [(0.30, 0.24), (0.38, 0.24), (0.24, 0.36), (0.18, 0.36)]),
    ];

    /// <summary>A skip token: a gold disc with a dark "skip" mark (two arrow heads and a bar).</summary>
    public static IReadOnlyList<Shape> Skipit { get; } =
    [
        new(0x8A, 0x5A, 0x0C, Circle(0.5, 0.5, 0.48, 48)),
        new(0xF5, 0xC2, 0x3A, Circle(0.5, 0.5, 0.42, 48)),
        new(0x3A, 0x26, 0x08, [(0.24, 0.30), (0.46, 0.50), (0.24, 0.70)]),
        new(0x3A, 0x26, 0x08, [(0.44, 0.30), (0.66, 0.50), (0.44, 0.70)]),
        new(0x3A, 0x26, 0x08, [(0.68, 0.30), (0.76, 0.30), (0.76, 0.70), (0.68, 0.70)]),
    ];

    /// <summary>Rows top to bottom, RGBA, not premultiplied; pixels outside every shape are transparent.</summary>
    public static byte[] Render(int size, IReadOnlyList<Shape> shapes)
    {
        var rgba = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                double r = 0, g = 0, b = 0;
                int covered = 0;
                for (int sy = 0; sy < Samples; sy++)
                {
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        double px = (x + ((sx + 0.5) / Samples)) / size;
                        double py = (y + ((sy + 0.5) / Samples)) / size;
                        Shape? top = null;
                        foreach (Shape shape in shapes)
                        {
                            if (Inside(shape.Points, px, py))
                            {
                                top = shape;
                            }
                        }

                        if (top is not null)
                        {
                            r += top.R;
                            g += top.G;
                            b += top.B;
                            covered++;
                        }
                    }
                }

                int i = ((y * size) + x) * 4;
                if (covered > 0)
                {
                    rgba[i] = (byte)Math.Round(r / covered);
                    rgba[i + 1] = (byte)Math.Round(g / covered);
                    rgba[i + 2] = (byte)Math.Round(b / covered);
                    rgba[i + 3] = (byte)((covered * 255) / (Samples * Samples));
                }
            }
        }

        return rgba;
    }

    // Even-odd rule over the polygon's edges.
    private static bool Inside(IReadOnlyList<(double X, double Y)> points, double x, double y)
    {
        bool inside = false;
        for (int i = 0, j = points.Count - 1; i < points.Count; j = i++)
        {
            var (xi, yi) = points[i];
            var (xj, yj) = points[j];
            if ((yi > y) != (yj > y) && x < ((xj - xi) * (y - yi) / (yj - yi)) + xi)
            {
                inside = !inside;
            }
        }

        return inside;
    }

    private static (double X, double Y)[] Circle(double cx, double cy, double radius, int corners)
    {
        var points = new (double X, double Y)[corners];
        for (int i = 0; i < corners; i++)
        {
            double a = DetMath.Tau * i / corners;
            points[i] = (cx + (radius * DetMath.Cos(a)), cy + (radius * DetMath.Sin(a)));
        }

        return points;
    }

    /// <summary>One filled polygon in one colour.</summary>
    internal sealed record Shape(byte R, byte G, byte B, IReadOnlyList<(double X, double Y)> Points);
}
