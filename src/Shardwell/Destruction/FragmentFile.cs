using System.Globalization;
using System.Text;

namespace Shardwell;

/// <summary>
/// The pre-cut fragment file shipped beside a model: plain text, fragments separated by ";", each
/// a list of flat cell indices separated by ",", whitespace around a number allowed. An entry that
/// is empty or exactly one space is an empty place of the table.
/// </summary>
public static class FragmentFile
{
    /// <summary>Logged (with the voxel object as context) when a model has no fragment file and is cut at run time.</summary>
    public const string NoFileWarning = "No Fragment File found, consider precaulculating Fragments in the Editor";

    /// <summary>
    /// The fragment file of model <paramref name="modelIndex"/> of the model file at
    /// <paramref name="modelPath"/>: every ".vox" replaced by "_" + index + ".txt", e.g.
    /// "models/Figure/torso.vox", 0 gives "models/Figure/torso_0.txt".
    /// </summary>
    public static string PathFor(string modelPath, int modelIndex)
    {
        ArgumentNullException.ThrowIfNull(modelPath);
        ArgumentOutOfRangeException.ThrowIfNegative(modelIndex);
        if (!modelPath.Contains(".vox", StringComparison.Ordinal))
        {
            throw new ArgumentException($"The model path '{modelPath}' holds no \".vox\"; the fragment file is named after the model file.", nameof(modelPath));
        }

        return modelPath.Replace(".vox", "_" + modelIndex.ToString(CultureInfo.InvariantCulture) + ".txt", StringComparison.Ordinal);
    }

    /// <summary>
    /// Reads a fragment file's text. Throws <see cref="FormatException"/> naming the entry when a
    /// piece is not a decimal 32-bit integer: the file is game data and must be well formed.
    /// </summary>
    public static FragmentCut Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var entries = text.Split(';');
        var places = new int[]?[entries.Length];
        for (var place = 0; place < entries.Length; place++)
        {
            var entry = entries[place];
            if (entry.Length == 0 || entry == " ")
            {
                continue;
            }

            var pieces = entry.Split(',');
            var cells = new int[pieces.Length];
            for (var k = 0; k < pieces.Length; k++)
            {
                if (!int.TryParse(pieces[k], NumberStyles.Integer, CultureInfo.InvariantCulture, out cells[k]))
                {
                    throw new FormatException(
                        $"Fragment entry {place}, piece {k} (\"{Escape(pieces[k])}\") is not a decimal 32-bit integer; "
                        + "write cell indices separated by ',' and fragments by ';', with an empty place as nothing or one space.");
                }
            }

            places[place] = cells;
        }

        return new FragmentCut(places);
    }

    /// <summary>
    /// As <see cref="Parse(string)"/>, and also refuses (with <see cref="FormatException"/>) any
    /// index outside a grid of <paramref name="gridSize"/>: a file cut for another model.
    /// </summary>
    public static FragmentCut Parse(string text, Vector3Int gridSize)
    {
        var cut = Parse(text);
        var volume = gridSize.Volume;
        foreach (var (place, cells) in cut.Fragments)
        {
            foreach (var cell in cells)
            {
                if (cell < 0 || cell >= volume)
                {
                    throw new FormatException(
                        $"Fragment entry {place} holds cell {cell}, outside the {gridSize.X} x {gridSize.Y} x {gridSize.Z} grid (0 to {volume - 1}); cut the fragments again for this model.");
                }
            }
        }

        return cut;
    }

    /// <summary>
    /// The text of <paramref name="cut"/>, readable by <see cref="Parse(string)"/>: places joined by
    /// ";", an empty place as nothing. A cut without places writes "", which reads back as one empty place.
    /// </summary>
    public static string Write(FragmentCut cut)
    {
        ArgumentNullException.ThrowIfNull(cut);
        var text = new StringBuilder();
        for (var place = 0; place < cut.Count; place++)
        {
            if (place > 0)
            {
                text.Append(';');
            }

            if (cut[place] is { } cells)
            {
                text.AppendJoin(',', cells);
            }
        }

        return text.ToString();
    }

    private static string Escape(string piece) =>
        piece.Replace("\r", "\\r", StringComparison.Ordinal).Replace("\n", "\\n", StringComparison.Ordinal).Replace("\t", "\\t", StringComparison.Ordinal);
}
