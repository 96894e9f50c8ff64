namespace Shardwell.Tests;

/// <summary>The repository's content folder, for tests of the shipped models and fragment files.</summary>
internal static class Content
{
    public static string Root()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Shatterdoll.slnx")))
            {
                return Path.Combine(dir.FullName, "content");
            }
        }

        throw new DirectoryNotFoundException("No Shatterdoll.slnx above the test assembly; run the tests inside the repository.");
    }
}
