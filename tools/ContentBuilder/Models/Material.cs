namespace ContentBuilder.Models;

/// <summary>
/// A surface colour as a few nearby palette shades. Each cell picks one shade from a hash of its
/// position, so a face reads as grainy wood or stone instead of flat plastic, and the same cell
/// always gets the same shade.
/// </summary>
internal sealed class Material
{
    private readonly byte[] shades;
    private readonly uint salt;

    /// <param name="name">For error messages and the palette listing.</param>
    /// <param name="shades">Colour indices (1 to 255), darkest first.</param>
    /// <param name="salt">Varies the pattern between materials that share a cell.</param>
    public Material(string name, byte[] shades, uint salt)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(shades);
        if (shades.Length == 0 || shades.Contains((byte)0))
        {
            throw new ArgumentException($"Material {name} needs at least one shade, each a colour index from 1 to 255.", nameof(shades));
        }

        Name = name;
        this.shades = shades;
        this.salt = salt;
    }

    public string Name { get; }

    public int ShadeCount => shades.Length;

    /// <summary>The shade for a cell, spread evenly over all shades.</summary>
    public byte At(int x, int y, int z) => shades[Hash(x, y, z, salt) % (uint)shades.Length];

    /// <summary>One shade by number: 0 is the darkest, counts past the end stay on the lightest.</summary>
    public byte Shade(int index) => shades[Math.Clamp(index, 0, shades.Length - 1)];

    /// <summary>A well-mixed 32-bit hash of a cell, the same on every run.</summary>
    public static uint Hash(int x, int y, int z, uint salt)
    {
        unchecked
        {
            uint h = ((uint)x * 0x8DA6B343u) ^ ((uint)y * 0xD8163841u) ^ ((uint)z * 0xCB1AB31Fu) ^ (salt * 0x9E3779B9u);
            h ^= h >> 15;
            h *= 0x2C1B3C6Du;
            h ^= h >> 12;
            h *= 0x297A2D39u;
            h ^= h >> 15;
            return h;
        }
    }
}
