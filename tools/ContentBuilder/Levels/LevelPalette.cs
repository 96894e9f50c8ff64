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

    private static readonly PaletteBuilder Builder = new(FirstOwnEntry);

    public static readonly Material Asphalt = Builder.Add("asphalt", 46, 48, 54, 3, 0.1);
    public static readonly Material RoadPaint = Builder.Add("road paint", 236, 206, 74, 1, 0);
    public static readonly Material Pavement = Builder.Add("pavement", 132, 134, 140, 3, 0.08);
    public static readonly Material LampPost = Builder.Add("lamp post", 38, 42, 50, 2, 0.08);
    public static readonly Material LampGlow = Builder.Add("lamp glow", 255, 226, 150, 2, 0.04);
    public static readonly Material Hull = Builder.Add("platform hull", 112, 120, 136, 3, 0.08);
    public static readonly Material HullLight = Builder.Add("platform light", 90, 220, 255, 1, 0);
    public static readonly Material Roof = Builder.Add("roof", 150, 140, 128, 3, 0.08);
    public static readonly Material Parapet = Builder.Add("parapet", 108, 100, 92, 2, 0.06);
    public static readonly Material Hazard = Builder.Add("hazard yellow", 230, 182, 36, 2, 0.05);
    public static readonly Material HazardDark = Builder.Add("hazard black", 30, 30, 32, 1, 0);
    public static readonly Material Saw = Builder.Add("saw", 190, 196, 204, 2, 0.04);
    public static readonly Material Grass = Builder.Add("grass", 86, 150, 62, 4, 0.12);
    public static readonly Material Soil = Builder.Add("soil", 108, 76, 48, 2, 0.1);
    public static readonly Material Fence = Builder.Add("fence", 176, 138, 92, 2, 0.08);
    public static readonly Material Leaves = Builder.Add("leaves", 58, 122, 48, 3, 0.14);
    public static readonly Material Bark = Builder.Add("bark", 92, 62, 40, 2, 0.1);
    public static readonly Material Post = Builder.Add("post", 120, 84, 52, 2, 0.1);
    public static readonly Material Blood = Builder.Add("blood", 170, 20, 24, 2, 0.12);
    public static readonly Material Vane = Builder.Add("quill vane", 90, 170, 230, 3, 0.12);
    public static readonly Material VaneTip = Builder.Add("quill tip", 250, 120, 200, 2, 0.06);
    public static readonly Material Shaft = Builder.Add("quill shaft", 240, 236, 220, 1, 0);
    public static readonly Material Nib = Builder.Add("quill nib", 60, 56, 70, 1, 0);

    /// <summary>The 256 entries: the model palette's first <see cref="FirstOwnEntry"/>, then the levels' own.</summary>
    public static IReadOnlyList<Rgba> Colors { get; } = Build();

    private static Rgba[] Build()
    {
        if (ModelPalette.UsedCount > FirstOwnEntry)
        {
            throw new InvalidOperationException(
                $"The level palette no longer fits: the model palette uses {ModelPalette.UsedCount} entries, more than the {FirstOwnEntry} left to it.");
        }

        Rgba[] colors = Builder.Build();
        for (int i = 0; i < FirstOwnEntry; i++)
        {
            colors[i] = ModelPalette.Colors[i];
        }

        return colors;
    }
}
