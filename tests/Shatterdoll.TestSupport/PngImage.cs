using StbImageSharp;

namespace Shatterdoll.TestSupport;

/// <summary>A decoded PNG (screenshots, icons), read by a decoder that owes nothing to our own writer.</summary>
public sealed class PngImage
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    private PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Rows top to bottom, four bytes a pixel (red, green, blue, alpha).</summary>
    public byte[] Rgba { get; }

    public (byte R, byte G, byte B) this[int x, int y]
    {
        get
        {
            var i = ((y * Width) + x) * 4;
            return (Rgba[i], Rgba[i + 1], Rgba[i + 2]);
        }
    }

    public byte Alpha(int x, int y) => Rgba[(((y * Width) + x) * 4) + 3];

    public static PngImage Read(string path) => Decode(File.ReadAllBytes(path), path);

    /// <summary>The image in <paramref name="file"/>; only PNGs are taken, whatever else the decoder knows.</summary>
    public static PngImage Decode(byte[] file, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(file);
        if (file.Length < Signature.Length || !file.AsSpan(0, Signature.Length).SequenceEqual(Signature))
        {
            throw new InvalidDataException($"{name ?? "The data"} is not a PNG file.");
        }

        var image = ImageResult.FromMemory(file, ColorComponents.RedGreenBlueAlpha);
        return new PngImage(image.Width, image.Height, image.Data);
    }
}
