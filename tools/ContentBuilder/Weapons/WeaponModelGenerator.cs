using ContentBuilder.Models;
using Plinthwise.Writer;

namespace ContentBuilder.Weapons;

/// <summary>Writes the melee weapons and machines as .vox files under models/Weapons/; the models README lists them.</summary>
internal sealed class WeaponModelGenerator : IContentGenerator
{
    public string Name => "weapon models";

    public IReadOnlyList<string> OwnedFolders { get; } = [$"{ModelGenerator.Folder}/{WeaponModels.Folder}"];

    public IReadOnlyList<ContentFile> Generate()
    {
        var files = new List<ContentFile>();
        foreach (ModelRecipe recipe in WeaponModels.Recipes)
        {
            VoxelCanvas canvas = recipe.Build();
            string name = Path.GetFileNameWithoutExtension(recipe.Path);
            byte[] bytes = VoxWriter.Write(new VoxScene([canvas.ToSceneModel(name)], WeaponPalette.Colors));
            files.Add(new ContentFile($"{ModelGenerator.Folder}/{recipe.Path}", bytes));
        }

        return files;
    }
}
