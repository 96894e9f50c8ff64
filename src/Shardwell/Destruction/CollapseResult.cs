namespace Shardwell;

/// <summary>
/// A finished collapse search read as parts: which part stays the model and which fall away.
/// Built from the sequence <see cref="CollapseBuilder.GetResult"/> returns.
/// </summary>
internal sealed class CollapseResult
{
    private readonly int[][] parts;

    private CollapseResult(int[][] parts, bool hasSeparator)
    {
        this.parts = parts;
        HasParts = hasSeparator;
        KeepIndex = Largest(parts);
    }

    /// <summary>
    /// True when the sequence held a -1 separator, which every grid with a solid cell gives, even
    /// one still in one piece; false means there is nothing to process.
    /// </summary>
    public bool HasParts { get; }

    /// <summary>The parts in search order, each its cells' flat indices in search order.</summary>
    public IReadOnlyList<int[]> Parts => parts;

    /// <summary>Index in <see cref="Parts"/> of the part that stays: the first with the most cells; -1 without parts.</summary>
    public int KeepIndex { get; }

    /// <summary>The cells of the part that stays; empty without parts.</summary>
    public int[] Kept => KeepIndex < 0 ? [] : parts[KeepIndex];

    /// <summary>Every part but the one that stays, in search order.</summary>
    public IEnumerable<int[]> Detached
    {
        get
        {
            for (var i = 0; i < parts.Length; i++)
            {
                if (i != KeepIndex)
                {
                    yield return parts[i];
                }
            }
        }
    }

    /// <summary>Number of cells over all parts.</summary>
    public int CellCount => parts.Sum(p => p.Length);

    /// <summary>
    /// Splits <paramref name="sequence"/> at its -1 entries; a trailing run without a closing -1
    /// counts as a part too, and empty runs are no parts.
    /// </summary>
    public static CollapseResult FromSequence(ReadOnlySpan<int> sequence) =>
        new(Split(sequence), sequence.Contains(-1));

    /// <summary>The runs of <paramref name="sequence"/> between -1 entries, empty runs left out.</summary>
    public static int[][] Split(ReadOnlySpan<int> sequence)
    {
        var result = new List<int[]>();
        while (!sequence.IsEmpty)
        {
            var end = sequence.IndexOf(-1);
            var run = end < 0 ? sequence : sequence[..end];
            if (!run.IsEmpty)
            {
                result.Add(run.ToArray());
            }

            sequence = end < 0 ? default : sequence[(end + 1)..];
        }

        return [.. result];
    }

    /// <summary>The index of the first part with the greatest cell count (ties to the lower index); -1 for none.</summary>
    public static int Largest(IReadOnlyList<int[]> parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        var best = -1;
        for (var i = 0; i < parts.Count; i++)
        {
            if (best < 0 || parts[i].Length > parts[best].Length)
            {
                best = i;
            }
        }

        return best;
    }
}
