using System.Collections;

namespace Shardwell;

/// <summary>
/// A model cut into fragments: place i of the fragment table holds fragment i as flat cell indices
/// of the model's grid, or nothing (an empty place, which keeps the numbering of the places after it).
/// </summary>
public sealed class FragmentCut : IReadOnlyList<int[]?>
{
    private readonly int[]?[] places;

    /// <summary>A cut of the given places, copied; null or empty arrays are empty places.</summary>
    public FragmentCut(IEnumerable<int[]?> places)
    {
        ArgumentNullException.ThrowIfNull(places);
        this.places = [.. places.Select(p => p is null || p.Length == 0 ? null : (int[])p.Clone())];
    }

    /// <summary>Number of places, empty ones included.</summary>
    public int Count => places.Length;

    /// <summary>Number of cells over all fragments.</summary>
    public int CellCount => places.Sum(p => p?.Length ?? 0);

    /// <summary>The fragments that are there, with their places, in place order.</summary>
    public IEnumerable<(int Place, int[] Cells)> Fragments
    {
        get
        {
            for (var i = 0; i < places.Length; i++)
            {
                if (places[i] is { } cells)
                {
                    yield return (i, cells);
                }
            }
        }
    }

    /// <summary>The cells of fragment <paramref name="place"/>; null for an empty place.</summary>
    public int[]? this[int place] => places[place];

    public IEnumerator<int[]?> GetEnumerator() => ((IEnumerable<int[]?>)places).GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
