using Plinthwise.Writer;

namespace ContentBuilder.Models;

/// <summary>One model file to write.</summary>
/// <param name="Path">File path under content/models/, with ".vox".</param>
/// <param name="Description">A few words for the README.</param>
/// <param name="Build">Paints the model.</param>
internal sealed record ModelRecipe(string Path, string Description, Func<VoxelCanvas> Build)
{
    /// <summary>The model painted and written as its .vox file under models/, one model named after the file, in <paramref name="palette"/>.</summary>
    public ContentFile ToFile(IReadOnlyList<Rgba> palette)
    {
        string name = System.IO.Path.GetFileNameWithoutExtension(Path);
        byte[] bytes = VoxWriter.Write(new VoxScene([Build().ToSceneModel(name)], palette));
        return new ContentFile($"{ModelGenerator.Folder}/{Path}", bytes);
    }
}
