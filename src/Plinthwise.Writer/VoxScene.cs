namespace Plinthwise.Writer;

/// <summary>Everything <see cref="VoxWriter"/> writes: the models, in model-id order, and the palette.</summary>
/// <param name="Models">Model i becomes the i-th SIZE/XYZI pair, placed by its own transform node.</param>
/// <param name="Palette">256 colours in RGBA-chunk order (entry j is colour index j + 1); null writes the format's default palette.</param>
/// <param name="Version">The version number in the file header; 150 by default.</param>
public sealed record VoxScene(IReadOnlyList<VoxSceneModel> Models, IReadOnlyList<Rgba>? Palette = null, int Version = VoxScene.DefaultVersion)
{
    /// <summary>The version the voxel editor writes for files with a scene graph.</summary>
    public const int DefaultVersion = 150;
}
