using ContentBuilder.Models;

namespace ContentBuilder.Firearms;

/// <summary>Writes the firearms, explosives and their rounds as .vox files under models/Weapons/.</summary>
internal sealed class FirearmModelGenerator : IContentGenerator
{
    public string Name => "firearm models";

    public IReadOnlyList<string> OwnedFolders { get; } = [$"{ModelGenerator.Folder}/{FirearmModels.Folder}"];

    public IReadOnlyList<ContentFile> Generate()
    {
        return [.. FirearmModels.Recipes.Select(recipe => recipe.ToFile(FirearmPalette.Colors))];
    }
}
