namespace Shatterdoll.Engine;

/// <summary>
/// An image file (PNG) with its size. The window backend uploads the bytes to the graphics card
/// the first time something draws it; the engine only needs the size.
/// </summary>
public sealed class Texture
{
    /// <summary>Folder of the content tree where images live; searched when a path is not found as given.</summary>
    public const string ContentFolder = "images";

    private static readonly string[] Extensions = [".png"];

    private Texture(string name, byte[] data, int width, int height)
    {
        Name = name;
        Data = data;
        Width = width;
        Height = height;
    }

    public string Name { get; }

    /// <summary>The encoded PNG file.</summary>
    public ReadOnlyMemory<byte> Data { get; }

    /// <summary>File extension the backend's decoder needs.</summary>
    public string FileType => ".png";

    /// <summary>Pixels across.</summary>
    public int Width { get; }

    /// <summary>Pixels down.</summary>
    public int Height { get; }

    /// <exception cref="InvalidDataException">Not a PNG file.</exception>
    public static Texture FromPng(string name, byte[] data)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(data);
        var (w, h) = PngFile.ReadSize(data, name);
        return new Texture(name, data, w, h);
    }

    /// <summary>
    /// Loads an image from the packed content: the path as given, with ".png", then the same under
    /// "images/". The same file always gives the same texture.
    /// </summary>
    /// <exception cref="FileNotFoundException">No file matches.</exception>
    /// <exception cref="InvalidDataException">The file is not a PNG image.</exception>
    public static Texture Load(string contentPath) =>
        TryLoad(contentPath) ?? throw new FileNotFoundException($"No image \"{contentPath}\" in the content folder (tried .png, and under \"{ContentFolder}/\").", contentPath);

    /// <summary>As <see cref="Load"/>, but null when no file matches.</summary>
    public static Texture? TryLoad(string contentPath) => ContentPaths.LoadCached(contentPath, ContentFolder, Extensions, FromPng);

    public override string ToString() => $"Texture({Name}, {Width}×{Height})";
}
