using ContentBuilder.Models;

namespace ContentBuilder.Weapons;

/// <summary>Writes the melee weapons and machines as .vox files under models/Weapons/; the models README lists them.</summary>
internal sealed class WeaponModelGenerator : IContentGenerator
{
    public string Name => "weapon models";

    public IReadOnlyList<string> OwnedFolders { get; } = [$"{ModelGenerator.Folder}/{WeaponModels.Folder}"];

    public IReadOnlyList<ContentFile> Generate()
    {
        return [.. WeaponModels.Recipes.Select(recipe => recipe.ToFile(WeaponPalette.Colors))];
    }
}
