using Shatterdoll.Engine;

namespace Shatterdoll.Engine.Tests.Content;

/// <summary>A throw-away content folder that the packed-file reader points at while it lives.</summary>
internal sealed class ContentFolder : IDisposable
{
    public ContentFolder()
    {
        Root = Path.Combine(Path.GetTempPath(), "shatterdoll-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        PackedFiles.Initialise(Root);
        Resources.ClearCache();
    }

    public string Root { get; }

    /// <summary>The repository's own content folder, found above the test binaries.</summary>
    public static string Repository
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "Shatterdoll.slnx")))
                {
                    return Path.Combine(dir.FullName, "content");
                }
            }

            throw new InvalidOperationException("The repository root (Shatterdoll.slnx) is not above " + AppContext.BaseDirectory);
        }
    }

    public ContentFolder Write(string path, string text)
    {
        var full = Path.Combine(Root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        return this;
    }

    public void Dispose()
    {
        Resources.ClearCache();
        Directory.Delete(Root, recursive: true);
    }
}
