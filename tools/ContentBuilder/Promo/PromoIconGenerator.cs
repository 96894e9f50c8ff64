using ContentBuilder.Icons;
using ContentBuilder.Levels;
using ContentBuilder.Models;

namespace ContentBuilder.Promo;

/// <summary>The cross-promotion button's picture, images/Promo/Quillborne.png: a voxel quill, the other game's sign.</summary>
internal sealed class PromoIconGenerator : IContentGenerator
{
    public const string Folder = "images/Promo";

    public const int IconSize = 256;

    public string Name => "promotion icon";

    public IReadOnlyList<string> OwnedFolders { get; } = [Folder];

    public IReadOnlyList<ContentFile> Generate()
    {
        byte[] pixels = VoxelIconRenderer.Render(Quill(), LevelPalette.Colors, new IconView(20, 10, 38), IconSize);
        return [new ContentFile($"{Folder}/Quillborne.png", PngWriter.Write(IconSize, IconSize, pixels))];
    }

    /// <summary>A feather standing on its nib: a shaft up the middle and a vane that swells and tapers, pink at the tip.</summary>
    public static VoxelCanvas Quill()
    {
        const int height = 40;
        var c = new VoxelCanvas(15, 3, height);
        for (int z = 0; z < height; z++)
        {
            c.Set(7, 1, z, z < 4 ? LevelPalette.Nib : LevelPalette.Shaft);
            if (z < 8)
            {
                continue;
            }

            // Half-width of the vane: grows to 7 by two thirds of the way up, then narrows to the tip.
            double t = (z - 8) / (double)(height - 9);
            int half = (int)Math.Round(7 * Math.Sin(Math.PI * Math.Min(1, t * 1.1)));
            for (int dx = 1; dx <= half; dx++)
            {
                Material m = t > 0.8 ? LevelPalette.VaneTip : LevelPalette.Vane;
                c.Set(7 - dx, 1, z, m);
                c.Set(7 + dx, 1, z, m);
            }
        }

        return c;
    }
}
