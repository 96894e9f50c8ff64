namespace ContentBuilder;

/// <summary>Finds the repository's content folder.</summary>
internal static class ContentPaths
{
    /// <summary>The file that marks the repository root.</summary>
    public const string SolutionFileName = "Shatterdoll.slnx";

    public const string ContentFolderName = "content";

    /// <summary>
    /// The content/ folder beside the solution file, found by walking up from <paramref name="start"/>;
    /// null when no folder above it holds the solution.
    /// </summary>
    public static string? FindContentFolder(string start)
    {
        ArgumentException.ThrowIfNullOrEmpty(start);
        for (var dir = new DirectoryInfo(Path.GetFullPath(start)); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, SolutionFileName)))
            {
                return Path.Combine(dir.FullName, ContentFolderName);
            }
        }

        return null;
    }

    /// <summary>A generated file's relative path as a path under <paramref name="root"/>.</summary>
    public static string Resolve(string root, string relativePath) =>
        Path.Combine(root, relativePath.Replace('/', Path.DirectorySeparatorChar));
}
