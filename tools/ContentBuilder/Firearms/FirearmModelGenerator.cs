using ContentBuilder.Models;
using Plinthwise.Writer;

namespace ContentBuilder.Firearms;

/// <summary>Writes the firearms, explosives and their rounds as .vox files under models/Weapons/.</summary>
internal sealed class FirearmModelGenerator : IContentGenerator
{
    public string Name => "firearm models";

    public IReadOnlyList<string> OwnedFolders { get; } = [$"{ModelGenerator.Folder}/{FirearmModels.Folder}"];

    public IReadOnlyList<ContentFile> Generate()
    {
        var files = new List<ContentFile>();
        foreach (ModelRecipe recipe in FirearmModels.Recipes)
        {
            VoxelCanvas canvas = recipe.Build();
            string name = Path.GetFileNameWithoutExtension(recipe.Path);
            byte[] bytes = VoxWriter.Write(new VoxScene([canvas.ToSceneModel(name)], FirearmPalette.Colors));
            files.Add(new ContentFile($"{ModelGenerator.Folder}/{recipe.Path}", bytes));
        }

        return files;
    }
}
