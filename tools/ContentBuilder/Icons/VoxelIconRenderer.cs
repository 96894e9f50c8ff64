using ContentBuilder.Models;
using Plinthwise.Writer;

namespace ContentBuilder.Icons;

/// <summary>
/// Draws a voxel model as an icon: an orthographic view of its cube faces, lit from above (tops
/// brightest, the sides darker by how far they turn from the camera), supersampled for smooth
/// edges, with a soft dark outline on a transparent background. Only IEEE arithmetic and
/// <see cref="DetMath"/> go in, so every machine draws the same pixels.
/// </summary>
internal static class VoxelIconRenderer
{
    /// <summary>Samples per pixel along each axis.</summary>
    private const int Supersample = 4;

    /// <summary>Empty pixels kept round the model on each side, for the outline and some air.</summary>
    private const int Margin = 14;

    /// <summary>Outline half-width in pixels.</summary>
    private const double OutlineRadius = 2.6;

    private const double OutlineOpacity = 0.85;

    private static readonly (double R, double G, double B) OutlineColor = (22, 18, 16);

    /// <summary>The icon as rows of RGBA bytes, top row first, <paramref name="size"/> pixels square.</summary>
    public static byte[] Render(VoxelCanvas model, IReadOnlyList<Rgba> palette, IconView view, int size)
    {
        ArgumentNullException.ThrowIfNull(model);
        ArgumentNullException.ThrowIfNull(palette);
        ArgumentNullException.ThrowIfNull(view);
        ArgumentOutOfRangeException.ThrowIfLessThan(size, (2 * Margin) + 8);
        if (model.Count == 0)
        {
            throw new ArgumentException("An icon needs a model with at least one voxel.", nameof(model));
        }

        var camera = Camera.From(view);
        var samples = new SampleBuffer(size * Supersample);
        Frame frame = Fit(model, camera, size);
        for (int z = 0; z < model.SizeZ; z++)
        {
            for (int y = 0; y < model.SizeY; y++)
            {
                for (int x = 0; x < model.SizeX; x++)
                {
                    byte index = model[x, y, z];
                    if (index == 0)
                    {
                        continue;
                    }

                    Rgba color = palette[index - 1];
                    foreach (FaceDirection face in camera.VisibleFaces)
                    {
                        if (model[x + face.Step.X, y + face.Step.Y, z + face.Step.Z] == 0)
                        {
                            DrawFace(samples, camera, frame, face, x, y, z, color);
                        }
                    }
                }
            }
        }

        (double[] alpha, double[] rgb) = samples.Resolve(size, Supersample);
        return Outline(size, alpha, rgb);
    }

    /// <summary>Scale and offset from model units to sample positions that fit the model inside the margin, centred.</summary>
    private static Frame Fit(VoxelCanvas model, Camera camera, int size)
    {
        double uMin = double.MaxValue, uMax = double.MinValue, vMin = double.MaxValue, vMax = double.MinValue;
        for (int z = 0; z <= model.SizeZ; z++)
        {
            for (int y = 0; y <= model.SizeY; y++)
            {
                for (int x = 0; x <= model.SizeX; x++)
                {
                    if (!TouchesFilledCell(model, x, y, z))
                    {
                        continue;
                    }

                    double u = camera.U(x, y, z);
                    double v = camera.V(x, y, z);
                    uMin = Math.Min(uMin, u);
                    uMax = Math.Max(uMax, u);
                    vMin = Math.Min(vMin, v);
                    vMax = Math.Max(vMax, v);
                }
            }
        }

        double span = Math.Max(uMax - uMin, vMax - vMin);
        double scale = (size - (2 * Margin)) * Supersample / span;
        double full = size * Supersample;
        double offsetX = (full - ((uMax - uMin) * scale)) / 2;
        double offsetY = (full - ((vMax - vMin) * scale)) / 2;
        return new Frame(scale, offsetX - (uMin * scale), offsetY + (vMax * scale));
    }

    /// <summary>Whether the lattice corner (x, y, z) is a corner of some filled cell.</summary>
    private static bool TouchesFilledCell(VoxelCanvas model, int x, int y, int z)
    {
        for (int dz = -1; dz <= 0; dz++)
        {
            for (int dy = -1; dy <= 0; dy++)
            {
                for (int dx = -1; dx <= 0; dx++)
                {
                    if (model[x + dx, y + dy, z + dz] != 0)
                    {
                        return true;
                    }
                }
            }
        }

        return false;
    }

    private static void DrawFace(SampleBuffer samples, Camera camera, Frame frame, FaceDirection face, int x, int y, int z, Rgba color)
    {
        // The face's corner with the lowest coordinates, and its two edges along the other axes.
        (int ox, int oy, int oz) = face.Axis switch
        {
            0 => (x + (face.Sign > 0 ? 1 : 0), y, z),
            1 => (x, y + (face.Sign > 0 ? 1 : 0), z),
            _ => (x, y, z + (face.Sign > 0 ? 1 : 0)),
        };
        (int ax, int ay, int az, int bx, int by, int bz) = face.Axis switch
        {
            0 => (0, 1, 0, 0, 0, 1),
            1 => (1, 0, 0, 0, 0, 1),
            _ => (1, 0, 0, 0, 1, 0),
        };

        double px = frame.X(camera.U(ox, oy, oz));
        double py = frame.Y(camera.V(ox, oy, oz));
        double e1x = camera.U(ax, ay, az) * frame.Scale;
        double e1y = -camera.V(ax, ay, az) * frame.Scale;
        double e2x = camera.U(bx, by, bz) * frame.Scale;
        double e2y = -camera.V(bx, by, bz) * frame.Scale;
        double det = (e1x * e2y) - (e1y * e2x);
        if (Math.Abs(det) < 1e-9)
        {
            return;
        }

        double depth0 = camera.Depth(ox, oy, oz);
        double depthA = camera.Depth(ax, ay, az);
        double depthB = camera.Depth(bx, by, bz);
        double minX = Math.Min(Math.Min(px, px + e1x), Math.Min(px + e2x, px + e1x + e2x));
        double maxX = Math.Max(Math.Max(px, px + e1x), Math.Max(px + e2x, px + e1x + e2x));
        double minY = Math.Min(Math.Min(py, py + e1y), Math.Min(py + e2y, py + e1y + e2y));
        double maxY = Math.Max(Math.Max(py, py + e1y), Math.Max(py + e2y, py + e1y + e2y));
        int i0 = Math.Max(0, (int)Math.Floor(minX - 0.5));
        int i1 = Math.Min(samples.Size - 1, (int)Math.Ceiling(maxX));
        int j0 = Math.Max(0, (int)Math.Floor(minY - 0.5));
        int j1 = Math.Min(samples.Size - 1, (int)Math.Ceiling(maxY));
        double shade = face.Shade;
        for (int j = j0; j <= j1; j++)
        {
            double dy = j + 0.5 - py;
            for (int i = i0; i <= i1; i++)
            {
                double dx = i + 0.5 - px;
                double a = ((dx * e2y) - (dy * e2x)) / det;
                double b = ((e1x * dy) - (e1y * dx)) / det;
                if (a < 0 || a >= 1 || b < 0 || b >= 1)
                {
                    continue;
                }

                double depth = depth0 + (a * depthA) + (b * depthB);

                // A faint seam along each cube's edge, so the voxels read as blocks.
                double edge = Math.Min(Math.Min(a, 1 - a), Math.Min(b, 1 - b));
                double light = edge < 0.06 ? shade * 0.9 : shade;
                samples.Put(i, j, depth, color.R * light, color.G * light, color.B * light);
            }
        }
    }

    /// <summary>Lays a soft dark rim round the opaque shape, under it, and packs the result into bytes.</summary>
    private static byte[] Outline(int size, double[] alpha, double[] rgb)
    {
        int reach = (int)Math.Ceiling(OutlineRadius + 0.5);
        var pixels = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                double rim = 0;
                for (int dy = -reach; dy <= reach; dy++)
                {
                    for (int dx = -reach; dx <= reach; dx++)
                    {
                        int nx = x + dx;
                        int ny = y + dy;
                        if (nx < 0 || ny < 0 || nx >= size || ny >= size)
                        {
                            continue;
                        }

                        double falloff = Math.Clamp(OutlineRadius + 0.5 - Math.Sqrt((dx * dx) + (dy * dy)), 0, 1);
                        rim = Math.Max(rim, alpha[(ny * size) + nx] * falloff);
                    }
                }

                int p = (y * size) + x;
                double top = alpha[p];
                double under = rim * OutlineOpacity * (1 - top);
                double total = top + under;
                int o = p * 4;
                if (total <= 0)
                {
                    continue;
                }

                pixels[o] = Byte(((rgb[(p * 3) + 0] * top) + (OutlineColor.R * under)) / total);
                pixels[o + 1] = Byte(((rgb[(p * 3) + 1] * top) + (OutlineColor.G * under)) / total);
                pixels[o + 2] = Byte(((rgb[(p * 3) + 2] * top) + (OutlineColor.B * under)) / total);
                pixels[o + 3] = Byte(total * 255);
            }
        }

        return pixels;
    }

    private static byte Byte(double value) => (byte)Math.Clamp(Math.Round(value, MidpointRounding.ToEven), 0, 255);

    /// <summary>Model units to sample positions: x grows right, y grows down.</summary>
    private readonly record struct Frame(double Scale, double OffsetX, double OffsetY)
    {
        public double X(double u) => (u * Scale) + OffsetX;

        public double Y(double v) => OffsetY - (v * Scale);
    }
}
