using ContentBuilder.Models;
using Plinthwise.Writer;

namespace ContentBuilder.Levels;

/// <summary>
/// The palette of the level icons: the model palette's entries first, unchanged, so the figure and
/// the props drop into a diorama with their own colours, then the levels' own materials from entry
/// <see cref="FirstOwnEntry"/> on. Only the icons use it; no model file changes with it.
/// </summary>
internal static class LevelPalette
{
    /// <summary>First entry of the levels' own materials (index FirstOwnEntry + 1).</summary>
    public const int FirstOwnEntry = 128;

    private static readonly List<Rgba> Own = [];

    public static readonly Material Asphalt = Add("asphalt", 46, 48, 54, 3, 0.1);
    public static readonly Material RoadPaint = Add("road paint", 236, 206, 74, 1, 0);
    public static readonly Material Pavement = Add("pavement", 132, 134, 140, 3, 0.08);
    public static readonly Material LampPost = Add("lamp post", 38, 42, 50, 2, 0.08);
    public static readonly Material LampGlow = Add("lamp glow", 255, 226, 150, 2, 0.04);
    public static readonly Material Hull = Add("platform hull", 112, 120, 136, 3, 0.08);
    public static readonly Material HullLight = Add("platform light", 90, 220, 255, 1, 0);
    public static readonly Material Roof = Add("roof", 150, 140, 128, 3, 0.08);
    public static readonly Material Parapet = Add("parapet", 108, 100, 92, 2, 0.06);
    public static readonly Material Hazard = Add("hazard yellow", 230, 182, 36, 2, 0.05);
    public static readonly Material HazardDark = Add("hazard black", 30, 30, 32, 1, 0);
    public static readonly Material Saw = Add("saw", 190, 196, 204, 2, 0.04);
    public static readonly Material Grass = Add("grass", 86, 150, 62, 4, 0.12);
    public static readonly Material Soil = Add("soil", 108, 76, 48, 2, 0.1);
    public static readonly Material Fence = Add("fence", 176, 138, 92, 2, 0.08);
    public static readonly Material Leaves = Add("leaves", 58, 122, 48, 3, 0.14);
    public static readonly Material Bark = Add("bark", 92, 62, 40, 2, 0.1);
    public static readonly Material Post = Add("post", 120, 84, 52, 2, 0.1);
    public static readonly Material Blood = Add("blood", 170, 20, 24, 2, 0.12);
    public static readonly Material Vane = Add("quill vane", 90, 170, 230, 3, 0.12);
    public static readonly Material VaneTip = Add("quill tip", 250, 120, 200, 2, 0.06);
    public static readonly Material Shaft = Add("quill shaft", 240, 236, 220, 1, 0);
    public static readonly Material Nib = Add("quill nib", 60, 56, 70, 1, 0);

    /// <summary>The 256 entries: the model palette's first <see cref="FirstOwnEntry"/>, then the levels' own.</summary>
    public static IReadOnlyList<Rgba> Colors { get; } = Build();

    private static Material Add(string name, int r, int g, int b, int shades, double spread)
    {
        var indices = new byte[shades];
        for (int k = 0; k < shades; k++)
        {
            double scale = shades == 1 ? 1 : 1 + (spread * ((2.0 * k / (shades - 1)) - 1));
            Own.Add(new Rgba(Channel(r * scale), Channel(g * scale), Channel(b * scale)));
            indices[k] = (byte)(FirstOwnEntry + Own.Count);
        }

        return new Material(name, indices, (uint)(FirstOwnEntry + Own.Count));
    }

    private static byte Channel(double value) => (byte)Math.Clamp(Math.Round(value, MidpointRounding.ToEven), 0, 255);

    private static Rgba[] Build()
    {
        if (ModelPalette.UsedCount > FirstOwnEntry || FirstOwnEntry + Own.Count > 255)
        {
            throw new InvalidOperationException(
                $"The level palette no longer fits: the model palette uses {ModelPalette.UsedCount} entries and the levels {Own.Count} from entry {FirstOwnEntry}.");
        }

        var colors = ModelPalette.Colors.ToArray();
        for (int i = 0; i < Own.Count; i++)
        {
            colors[FirstOwnEntry + i] = Own[i];
        }

        return colors;
    }
}
