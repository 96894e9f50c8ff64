/*
 * Holds the colours of an RGBA chunk for index lookup and can print them, one per line.
 */
using System.Globalization;
using System.Numerics;
using System.Text;

namespace Plinthwise;

/// <summary>The file's 256 colours, straight from its RGBA chunk.</summary>
public sealed class Palette : IPalette
{
    private readonly Vector4[] colors;

    /// <summary>Wraps the colours of <paramref name="chunk"/> (shared, not copied).</summary>
    public Palette(IPaletteChunk chunk)
    {
        ArgumentNullException.ThrowIfNull(chunk);
        // Only a PaletteChunk's array is taken as it is; colours from another implementation are
        // spread into a new array.
        colors = chunk is PaletteChunk own ? own.ColorArray : [.. chunk.Colors];
    }

    public IReadOnlyList<Vector4> Colors => colors;

    internal Vector4[] ColorArray => colors;

    public override string ToString()
    {
        var text = new StringBuilder();
        for (int i = 0; i < colors.Length; i++)
        {
            if (i > 0)
            {
                text.Append('\n');
            }

            // The printed number is the array index, one below the voxel's colour index: colour
            // index 1 matches the line numbered 0.
            text.AppendFormat(CultureInfo.InvariantCulture, "{0}: [{1}]", i, colors[i]);
        }

        return text.ToString();
    }
}
