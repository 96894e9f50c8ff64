using ContentBuilder.Icons;
using ContentBuilder.Models;

namespace ContentBuilder.Levels;

/// <summary>
/// Renders each level's diorama into the icon its title button shows,
/// images/Levels/Images/&lt;scene&gt;.png, the same way the weapon icons are drawn.
/// </summary>
internal sealed class LevelIconGenerator : IContentGenerator
{
    public const string Folder = "images/Levels/Images";

    /// <summary>Pixels along each side of an icon.</summary>
    public const int IconSize = 256;

    private static readonly IconView View = new(26, 26, 0);

    /// <summary>Scene name and diorama of each level, in the title's order.</summary>
    public static IReadOnlyList<(string Scene, Func<VoxelCanvas> Diorama)> Icons { get; } =
    [
        ("Level1", LevelDioramas.Level1),
        ("Level2", LevelDioramas.Level2),
        ("Level3", LevelDioramas.Level3),
        ("Level4", LevelDioramas.Level4),
        ("Level5", LevelDioramas.Level5),
        ("HeadSlash", LevelDioramas.HeadSlash),
    ];

    public string Name => "level icons";

    public IReadOnlyList<string> OwnedFolders { get; } = [Folder];

    public IReadOnlyList<ContentFile> Generate()
    {
        var files = new List<ContentFile>();
        foreach (var (scene, diorama) in Icons)
        {
            byte[] pixels = VoxelIconRenderer.Render(diorama(), LevelPalette.Colors, View, IconSize);
            files.Add(new ContentFile($"{Folder}/{scene}.png", PngWriter.Write(IconSize, IconSize, pixels)));
        }

        return files;
    }
}
