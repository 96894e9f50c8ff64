/*
 * Read-only view over the very list InputSystem clears and refills in BuildTouches, so a kept
 * reference shows the newest frame's touches.
 */
using System.Collections;

namespace Shatterdoll.Engine;

/// <summary>The touches of this frame; a foreach over it allocates nothing.</summary>
public sealed class TouchList : IReadOnlyList<Touch>
{
    private readonly List<Touch> items;

    internal TouchList(List<Touch> items) => this.items = items;

    public int Count => items.Count;

    public Touch this[int index] => items[index];

    /// <summary>
    /// Foreach binds to this public method and gets the struct enumerator unboxed; the interface
    /// versions below box it.
    /// </summary>
    public List<Touch>.Enumerator GetEnumerator() => items.GetEnumerator();

    IEnumerator<Touch> IEnumerable<Touch>.GetEnumerator() => items.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => items.GetEnumerator();
}
