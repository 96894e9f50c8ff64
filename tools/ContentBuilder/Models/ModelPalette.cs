using Plinthwise.Writer;

namespace ContentBuilder.Models;

/// <summary>
/// The one palette all generated models share, built from named materials. Colour index i shows
/// palette entry i - 1, so the first material's first shade is index 1.
/// </summary>
internal static class ModelPalette
{
    private static readonly List<Rgba> Entries = [];

    // Figure.
    public static readonly Material Skin = Add("skin", 232, 182, 142, 3, 0.05);
    public static readonly Material SkinShadow = Add("skin shadow", 205, 150, 115, 2, 0.04);
    public static readonly Material Hair = Add("hair", 92, 58, 34, 3, 0.12);
    public static readonly Material EyeWhite = Add("eye white", 245, 245, 240, 1, 0);
    public static readonly Material Pupil = Add("pupil", 32, 34, 46, 1, 0);
    public static readonly Material Lips = Add("lips", 160, 72, 66, 1, 0);
    public static readonly Material Shirt = Add("shirt", 62, 112, 182, 3, 0.07);
    public static readonly Material ShirtTrim = Add("shirt trim", 44, 82, 140, 2, 0.05);
    public static readonly Material Button = Add("button", 228, 228, 218, 1, 0);
    public static readonly Material Belt = Add("belt", 72, 46, 26, 2, 0.08);
    public static readonly Material Buckle = Add("buckle", 214, 182, 64, 1, 0);
    public static readonly Material Trousers = Add("trousers", 62, 64, 80, 3, 0.07);
    public static readonly Material TrouserSeam = Add("trouser seam", 44, 46, 60, 1, 0);
    public static readonly Material Shoe = Add("shoe", 48, 34, 26, 2, 0.1);
    public static readonly Material Sole = Add("sole", 22, 22, 24, 1, 0);
    public static readonly Material Lace = Add("lace", 200, 196, 186, 1, 0);

    /// <summary>Inside the body parts, so the holes that hits blow into them show red.</summary>
    public static readonly Material Flesh = Add("flesh", 152, 34, 34, 3, 0.15);

    // Props.
    public static readonly Material Stone = Add("stone", 150, 149, 144, 4, 0.14);
    public static readonly Material Grout = Add("grout", 96, 93, 88, 2, 0.06);
    public static readonly Material Brick = Add("brick", 158, 72, 52, 4, 0.18);
    public static readonly Material Mortar = Add("mortar", 190, 184, 168, 2, 0.06);
    public static readonly Material CrateBoard = Add("crate board", 176, 128, 76, 4, 0.14);
    public static readonly Material CrateFrame = Add("crate frame", 128, 84, 46, 3, 0.12);
    public static readonly Material CrateGap = Add("crate gap", 70, 46, 26, 1, 0);
    public static readonly Material Nail = Add("nail", 86, 88, 94, 1, 0);
    public static readonly Material Stave = Add("barrel stave", 142, 92, 52, 4, 0.16);
    public static readonly Material Hoop = Add("barrel hoop", 92, 94, 100, 2, 0.1);
    public static readonly Material Lid = Add("barrel lid", 118, 76, 42, 3, 0.12);

    /// <summary>The 256 entries for the RGBA chunk; those no material uses are a grey ramp.</summary>
    public static IReadOnlyList<Rgba> Colors { get; } = Build();

    /// <summary>Entries the materials take (the rest is the grey ramp).</summary>
    public static int UsedCount => Entries.Count;

    private static Material Add(string name, int r, int g, int b, int shades, double spread)
    {
        var indices = new byte[shades];
        for (int k = 0; k < shades; k++)
        {
            // Darkest first, evenly from (1 - spread) to (1 + spread) of the base colour.
            double scale = shades == 1 ? 1 : 1 + (spread * ((2.0 * k / (shades - 1)) - 1));
            Entries.Add(new Rgba(Channel(r * scale), Channel(g * scale), Channel(b * scale)));
            if (Entries.Count > 255)
            {
                throw new InvalidOperationException($"The palette is full at material {name}: colour indices stop at 255. Use fewer shades.");
            }

            indices[k] = (byte)Entries.Count;
        }

        return new Material(name, indices, (uint)Entries.Count);
    }

    private static byte Channel(double value) => (byte)Math.Clamp(Math.Round(value, MidpointRounding.ToEven), 0, 255);

    private static Rgba[] Build()
    {
        var colors = new Rgba[256];
        for (int j = 0; j < colors.Length; j++)
        {
            var grey = (byte)j;
            colors[j] = j < Entries.Count ? Entries[j] : new Rgba(grey, grey, grey);
        }

        return colors;
    }
}
