using Plinthwise.Writer;

namespace ContentBuilder.Models;

/// <summary>
/// Collects named materials into one 256-entry palette, each material a few shades of one colour.
/// Colour index i shows palette entry i - 1, so the first shade added is index 1.
/// </summary>
internal sealed class PaletteBuilder
{
    private readonly List<Rgba> entries = [];
    private readonly int firstEntry;

    /// <summary>A palette whose first material takes entry 0 (colour index 1).</summary>
    public PaletteBuilder()
    {
    }

    /// <summary>A palette whose materials start at <paramref name="firstEntry"/>, leaving the entries before it to another palette.</summary>
    public PaletteBuilder(int firstEntry)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(firstEntry);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(firstEntry, 254);
        this.firstEntry = firstEntry;
    }

    /// <summary>Entries taken so far, at most 255 less the first entry.</summary>
    public int Count => entries.Count;

    /// <summary>
    /// A material of <paramref name="shades"/> shades spread evenly from (1 - spread) to
    /// (1 + spread) of the base colour, darkest first.
    /// </summary>
    public Material Add(string name, int r, int g, int b, int shades, double spread)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(shades, 1);
        var indices = new byte[shades];
        for (int k = 0; k < shades; k++)
        {
            double scale = shades == 1 ? 1 : 1 + (spread * ((2.0 * k / (shades - 1)) - 1));
            if (firstEntry + entries.Count == 255)
            {
                throw new InvalidOperationException($"The palette is full at material {name}: colour indices stop at 255. Use fewer shades.");
            }

            entries.Add(new Rgba(Channel(r * scale), Channel(g * scale), Channel(b * scale)));
            indices[k] = (byte)(firstEntry + entries.Count);
        }

        return new Material(name, indices, (uint)(firstEntry + entries.Count));
    }

    /// <summary>The 256 entries for the RGBA chunk; those no material uses are a grey ramp.</summary>
    public Rgba[] Build()
    {
        var colors = new Rgba[256];
        for (int j = 0; j < colors.Length; j++)
        {
            var grey = (byte)j;
            int own = j - firstEntry;
            colors[j] = own >= 0 && own < entries.Count ? entries[own] : new Rgba(grey, grey, grey);
        }

        return colors;
    }

    private static byte Channel(double value) => (byte)Math.Clamp(Math.Round(value, MidpointRounding.ToEven), 0, 255);
}
