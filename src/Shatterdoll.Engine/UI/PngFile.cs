/*
 * Checks the first 24 bytes of a PNG in order (signature, chunk type, dimensions), so
 * Texture.FromPng gets a size or an exception before it builds a texture; no pixels are decoded.
 */
using System.Buffers.Binary;

namespace Shatterdoll.Engine;

/// <summary>Reads the size of a PNG image from its header chunk.</summary>
internal static class PngFile
{
    private static ReadOnlySpan<byte> Signature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <exception cref="InvalidDataException">Not a PNG file, or its header is damaged.</exception>
    public static (int Width, int Height) ReadSize(ReadOnlySpan<byte> data, string name)
    {
        // The length test comes first because the reads below reach byte 24: width is at 16..19
        // and height at 20..23.
        if (data.Length < 24 || !data[..8].SequenceEqual(Signature))
        {
            throw new InvalidDataException($"Image '{name}' is not a PNG file.");
        }

        if (!data.Slice(12, 4).SequenceEqual("IHDR"u8))
        {
            throw new InvalidDataException($"Image '{name}' does not start with a PNG header chunk.");
        }

        var width = BinaryPrimitives.ReadUInt32BigEndian(data[16..]);
        var height = BinaryPrimitives.ReadUInt32BigEndian(data[20..]);
        // Read unsigned, a value with the top bit set shows up here as too large instead of
        // turning negative in the cast.
        if (width is 0 or > int.MaxValue || height is 0 or > int.MaxValue)
        {
            throw new InvalidDataException($"Image '{name}' declares a size of {width} × {height} pixels.");
        }

        return ((int)width, (int)height);
    }
}
