namespace Shatterdoll.TestSupport;

/// <summary>The repository's folders, found by walking up from the test binaries to Shatterdoll.slnx.</summary>
public static class RepositoryFolders
{
    public const string SolutionFileName = "Shatterdoll.slnx";

    private static readonly Lazy<string> RootFolder = new(FindRoot);

    /// <summary>The folder that holds Shatterdoll.slnx.</summary>
    public static string Root => RootFolder.Value;

    /// <summary>The content/ folder the game ships.</summary>
    public static string Content => Path.Combine(Root, "content");

    /// <summary>
    /// A folder of shared/ (samples and references kept beside the repository): the nearest one above
    /// the test binaries, else the machine's /work/shared; fails with a clear message when there is none.
    /// </summary>
    public static string Shared(string relative)
    {
        string inShared = Path.Combine("shared", relative);
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, inShared);
            if (Directory.Exists(candidate))
            {
                return candidate;
            }
        }

        string fallback = Path.Combine("/work", inShared);
        return Directory.Exists(fallback)
            ? fallback
            : throw new DirectoryNotFoundException(
                $"No folder above '{AppContext.BaseDirectory}' holds '{inShared}', and '{fallback}' does not exist. Put a copy of shared/ beside the repository.");
    }

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, SolutionFileName)))
            {
                return dir.FullName;
            }
        }

        throw new DirectoryNotFoundException($"No {SolutionFileName} above '{AppContext.BaseDirectory}'; run the tests inside the repository.");
    }
}
