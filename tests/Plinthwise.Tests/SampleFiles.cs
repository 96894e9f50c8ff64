namespace Plinthwise.Tests;

/// <summary>The shared .vox samples (shared/vox-samples beside the repository).</summary>
internal static class SampleFiles
{
    private static readonly Lazy<string> Folder = new(() => RepositoryFolders.Shared("vox-samples"));

    public static IEnumerable<object[]> Names =>
        new[] { "chr_bow.vox", "chr_knight.vox", "chr_man.vox", "chr_sword.vox", "dragon.vox", "ff1.vox", "menger.vox", "monu1.vox", "teapot.vox" }
            .Select(name => new object[] { name });

    /// <summary>The bytes of one sample; fails the test with a clear message when the samples are missing.</summary>
    public static byte[] Read(string name)
    {
        string path = Path.Combine(Folder.Value, name);
        Assert.True(System.IO.File.Exists(path), $"The sample '{path}' is missing from the shared samples.");
        return System.IO.File.ReadAllBytes(path);
    }
}
