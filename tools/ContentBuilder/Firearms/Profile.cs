using ContentBuilder.Models;

namespace ContentBuilder.Firearms;

/// <summary>
/// A side view drawn in text and pushed out into depth: each row is one layer of the model, top
/// first; each character names a part, which fills the cells from <see cref="Part.FromY"/> to
/// <see cref="Part.ToY"/> across the model's depth. A space is empty.
/// </summary>
internal static class Profile
{
    /// <summary>What one character of a profile stands for.</summary>
    internal readonly record struct Part(Material Material, int FromY, int ToY);

    /// <summary>
    /// The model drawn by <paramref name="rows"/> (x to the right, z up, rows top first),
    /// <paramref name="depth"/> cells deep along y.
    /// </summary>
    public static VoxelCanvas Extrude(IReadOnlyList<string> rows, int depth, IReadOnlyDictionary<char, Part> parts)
    {
        int width = rows.Max(r => r.Length);
        var canvas = new VoxelCanvas(width, depth, rows.Count);
        for (int row = 0; row < rows.Count; row++)
        {
            int z = rows.Count - 1 - row;
            for (int x = 0; x < rows[row].Length; x++)
            {
                char c = rows[row][x];
                if (c == ' ')
                {
                    continue;
                }

                if (!parts.TryGetValue(c, out Part part))
                {
                    throw new InvalidOperationException($"Profile character '{c}' in row {row} names no part.");
                }

                canvas.Fill(new(x, part.FromY, z), new(x, part.ToY, z), part.Material);
            }
        }

        return canvas;
    }
}
