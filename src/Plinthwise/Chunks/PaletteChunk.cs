/*
 * Decodes the content into colours once, at construction, keeping components on the 0 to 255
 * scale.
 */
using System.Numerics;

namespace Plinthwise;

/// <summary>An RGBA chunk: exactly 256 colours.</summary>
internal sealed class PaletteChunk : Chunk, IPaletteChunk
{
    /// <summary>Colours in every RGBA chunk.</summary>
    public const int ColorCount = 256;

    private readonly Vector4[] colors;

    internal PaletteChunk(ChunkType type, byte[] content, IChunk[] children, int totalBytes)
        : base(type, content, children, totalBytes)
    {
        // Needs 256 x 4 = 1024 bytes; fewer throw, and extra bytes are ignored.
        colors = OpenContent().ParseColors(ColorCount);
    }

    public IReadOnlyList<Vector4> Colors => colors;

    /// <summary>
    /// The same array that Colors exposes, so a write here shows there too.
    /// </summary>
    internal Vector4[] ColorArray => colors;
}
