namespace Plinthwise.Tests;

/// <summary>
/// The shared .vox samples, found by walking up from the test's folder to one holding
/// shared/vox-samples (the repository's parent holds shared/ on CI, beside the clone).
/// </summary>
internal static class SampleFiles
{
    private const string Relative = "shared/vox-samples";
    private const string Fallback = "/work/shared/vox-samples";

    private static readonly Lazy<string?> Folder = new(Find);

    public static IEnumerable<object[]> Names =>
        new[] { "chr_bow.vox", "chr_knight.vox", "chr_man.vox", "chr_sword.vox", "dragon.vox", "ff1.vox", "menger.vox", "monu1.vox", "teapot.vox" }
            .Select(name => new object[] { name });

    /// <summary>The bytes of one sample; fails the test with a clear message when the samples are missing.</summary>
    public static byte[] Read(string name)
    {
        string folder = Folder.Value ?? throw new InvalidOperationException(
            $"The shared .vox samples were not found: no folder above '{AppContext.BaseDirectory}' holds '{Relative}', and '{Fallback}' does not exist. Put a copy of shared/ beside the repository.");
        string path = Path.Combine(folder, name);
        Assert.True(System.IO.File.Exists(path), $"The sample '{path}' is missing from the shared samples.");
        return System.IO.File.ReadAllBytes(path);
    }

    private static string? Find()
    {
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, Relative);
            if (Directory.Exists(candidate))
            {
                return candidate;
            }
        }

        return Directory.Exists(Fallback) ? Fallback : null;
    }
}
