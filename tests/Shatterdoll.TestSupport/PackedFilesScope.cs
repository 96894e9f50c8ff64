using Shatterdoll.Engine;

namespace Shatterdoll.TestSupport;

/// <summary>
/// Points the packed-file reader at a content folder (the repository's own by default) with an empty
/// resource cache, and puts back the folder it pointed at before when disposed.
/// </summary>
public sealed class PackedFilesScope : IDisposable
{
    private readonly string? previousRoot = PackedFiles.Root;

    public PackedFilesScope(string? contentRoot = null)
    {
        Root = contentRoot ?? RepositoryFolders.Content;
        PackedFiles.Initialise(Root);
        Resources.ClearCache();
    }

    public string Root { get; }

    public void Dispose()
    {
        Resources.ClearCache();
        // Back where it was, or, when that folder is gone, on one that surely exists.
        PackedFiles.Initialise(previousRoot is not null && Directory.Exists(previousRoot) ? previousRoot : RepositoryFolders.Content);
    }
}
