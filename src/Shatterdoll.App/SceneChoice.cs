using System.Globalization;

namespace Shatterdoll.App;

/// <summary>
/// The scenes of the build list as the command line names them: by build index or by name (the
/// last part of the scene's path, or the whole path), either case.
/// </summary>
internal sealed class SceneChoice
{
    private readonly IReadOnlyList<string> paths;

    /// <param name="paths">Scene paths in build order (content/scenes/build.json).</param>
    public SceneChoice(IReadOnlyList<string> paths)
    {
        ArgumentNullException.ThrowIfNull(paths);
        this.paths = paths;
    }

    public int Count => paths.Count;

    /// <summary>Name of the scene at a build index.</summary>
    public string NameAt(int index) => NameOf(paths[index]);

    /// <summary>The build index a word names, or the reason it names none.</summary>
    public (int Index, string? Error) Resolve(string word)
    {
        ArgumentNullException.ThrowIfNull(word);
        var index = int.TryParse(word, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : Find(word);
        return index >= 0 && index < paths.Count
            ? (index, null)
            : (-1, $"--scene: there is no scene '{word}'; {Listing()}");
    }

    /// <summary>"the scenes are 0 Level1, 1 Sandbox, ...", or that there are none.</summary>
    public string Listing() => paths.Count == 0
        ? "the build list holds no scenes"
        : "the scenes are " + string.Join(", ", Enumerable.Range(0, paths.Count).Select(i => $"{i} {NameAt(i)}"));

    private int Find(string word)
    {
        for (var i = 0; i < paths.Count; i++)
        {
            if (string.Equals(paths[i], word, StringComparison.OrdinalIgnoreCase))
            {
                return i;
            }
        }

        var byName = Enumerable.Range(0, paths.Count).Where(i => string.Equals(NameAt(i), word, StringComparison.OrdinalIgnoreCase)).ToList();
        // Two scenes of one name in different folders need their path.
        return byName.Count == 1 ? byName[0] : -1;
    }

    private static string NameOf(string path) => path[(path.LastIndexOf('/') + 1)..];
}
