using ContentBuilder.Models;
using Shardwell;

namespace ContentBuilder.Fragments;

/// <summary>
/// Cuts the figure's body parts into fragments and writes each part's fragment file beside its
/// model ("models/Figure/head_0.txt", ...), so the parts load their cut instead of cutting at run
/// time. The parts are small (230 to 1000 voxels), so the cut uses smaller balls than the
/// cutter's defaults: a hit that releases a handful of fragments then takes a bite, not the part.
/// </summary>
internal sealed class FragmentGenerator : IContentGenerator
{
    /// <summary>Seed of every cut.</summary>
    public const int Seed = 0;

    /// <summary>Smallest covering radius of the cut, in cells.</summary>
    public const float RadiusMin = 1.5f;

    /// <summary>Largest covering radius of the cut, in cells.</summary>
    public const float RadiusMax = 3f;

    /// <summary>Model files (under content/) whose fragment files this generator writes.</summary>
    public static IReadOnlyList<string> Models { get; } =
    [
        .. ModelGenerator.Recipes.Where(r => r.Path.StartsWith("Figure/", StringComparison.Ordinal)).Select(r => $"{ModelGenerator.Folder}/{r.Path}"),
        $"{ModelGenerator.Folder}/Demo/pillar.vox",
    ];

    public string Name => "fragments";

    // The files sit in the model generator's folders, which it already owns.
    public IReadOnlyList<string> OwnedFolders { get; } = [];

    public IReadOnlyList<ContentFile> Generate()
    {
        // Cut what the model generator writes, byte for byte, read the way the game reads it.
        var models = new ModelGenerator().Generate().ToDictionary(f => f.RelativePath, StringComparer.Ordinal);
        var files = new List<ContentFile>();
        foreach (string model in Models)
        {
            var vox = Plinthwise.Plinthwise.Read(models[model].Bytes);
            var grid = VoxToVoxelData.GenerateVoxelData(vox.Models[0]);
            var cut = FragmentCutter.Cut(grid, Seed, RadiusMin, RadiusMax);
            files.Add(ContentFile.Text(FragmentFile.PathFor(model, 0), FragmentFile.Write(cut)));
        }

        return files;
    }
}
