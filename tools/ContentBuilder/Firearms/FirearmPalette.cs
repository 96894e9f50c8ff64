using ContentBuilder.Models;
using Plinthwise.Writer;

namespace ContentBuilder.Firearms;

/// <summary>
/// The palette the firearms and explosives share, apart from the melee weapons' so that adding a
/// colour here leaves their files as they are.
/// </summary>
internal static class FirearmPalette
{
    private static readonly PaletteBuilder Builder = new();

    // Metal.
    public static readonly Material Gunmetal = Builder.Add("gunmetal", 52, 55, 60, 3, 0.08);
    public static readonly Material Blued = Builder.Add("blued steel", 70, 78, 92, 3, 0.07);
    public static readonly Material Bright = Builder.Add("bright steel", 170, 176, 184, 2, 0.05);
    public static readonly Material Bore = Builder.Add("bore", 14, 14, 16, 1, 0);
    public static readonly Material Brass = Builder.Add("brass", 206, 164, 72, 2, 0.06);

    // Furniture.
    public static readonly Material Polymer = Builder.Add("black polymer", 34, 34, 36, 3, 0.1);
    public static readonly Material Walnut = Builder.Add("walnut", 118, 70, 38, 4, 0.1);
    public static readonly Material Olive = Builder.Add("olive drab", 86, 96, 52, 3, 0.08);
    public static readonly Material OliveDark = Builder.Add("dark olive", 58, 66, 36, 2, 0.08);
    public static readonly Material Tan = Builder.Add("desert tan", 176, 150, 104, 3, 0.06);

    // Sights and warheads.
    public static readonly Material Lens = Builder.Add("scope lens", 60, 150, 210, 1, 0);
    public static readonly Material Warhead = Builder.Add("warhead red", 176, 36, 30, 2, 0.06);
    public static readonly Material Band = Builder.Add("yellow band", 230, 196, 40, 1, 0);
    public static readonly Material Fin = Builder.Add("fin grey", 120, 124, 128, 2, 0.05);

    /// <summary>The 256 entries for the RGBA chunk.</summary>
    public static IReadOnlyList<Rgba> Colors { get; } = Builder.Build();
}
