namespace Shatterdoll.Engine.Tests.Content;

/// <summary>A throw-away content folder that the packed-file reader points at while it lives.</summary>
internal sealed class ContentFolder : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly PackedFilesScope scope;

    public ContentFolder()
    {
        scope = new PackedFilesScope(folder.FullPath);
    }

    public string Root => folder.FullPath;

    public ContentFolder Write(string path, string text)
    {
        folder.Write(path, text);
        return this;
    }

    public void Dispose()
    {
        scope.Dispose();
        folder.Dispose();
    }
}
