namespace ContentBuilder.Models;

/// <summary>One model file to write.</summary>
/// <param name="Path">File path under content/models/, with ".vox".</param>
/// <param name="Description">A few words for the README.</param>
/// <param name="Build">Paints the model.</param>
internal sealed record ModelRecipe(string Path, string Description, Func<VoxelCanvas> Build);
