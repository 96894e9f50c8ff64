using ContentBuilder.Icons;

namespace ContentBuilder.Gui;

/// <summary>
/// Flat pictures of the HUD, drawn from polygons with 4 × 4 samples a pixel: the diamond beside
/// the balance (images/GUI/Diamond.png) and the skip token (images/GUI/Skipit.png).
/// </summary>
internal sealed class HudIconGenerator : IContentGenerator
{
    public const string Folder = "images/GUI";

    /// <summary>Pixels along each side of an icon.</summary>
    public const int IconSize = 96;

    public string Name => "HUD icons";

    public IReadOnlyList<string> OwnedFolders { get; } = [Folder];

    public IReadOnlyList<ContentFile> Generate() =>
    [
        new($"{Folder}/Diamond.png", PngWriter.Write(IconSize, IconSize, HudShapes.Render(IconSize, HudShapes.Diamond))),
        new($"{Folder}/Skipit.png", PngWriter.Write(IconSize, IconSize, HudShapes.Render(IconSize, HudShapes.Skipit))),
    ];
}
