/*
 * Acquire maps an object to a slot and stamps it with the frame, and ReleaseUnusedBefore frees
 * slots by that stamp. Freed slots are reused before the list grows, so a number kept past its
 * release can make Get return null or another object. The dictionary and the slot list must change
 * together.
 */
namespace Shatterdoll.Engine;

/// <summary>
/// Small numbers for the shared objects recorded frames refer to (materials): slot 0 is none. A
/// slot is freed once no frame in the buffer uses it; a full table hands out 0.
/// </summary>
internal sealed class ReplayReferences<T>
    where T : class
{
    private readonly List<(T? Item, int LastFrame)> slots = [(null, int.MaxValue)];
    private readonly Stack<ushort> free = [];
    private readonly Dictionary<T, ushort> index = [];
    private T? last;
    private ushort lastSlot;

    public int Count => index.Count;

    public ushort Acquire(T? item, int frame)
    {
        if (item is null)
        {
            return 0;
        }

        if (!ReferenceEquals(item, last) && !index.TryGetValue(item, out lastSlot))
        {
            if (free.TryPop(out lastSlot))
            {
                slots[lastSlot] = (item, frame);
            }
            else if (slots.Count <= ushort.MaxValue)
            {
                lastSlot = (ushort)slots.Count;
                slots.Add((item, frame));
            }
            else
            {
                // The failed lookup has overwritten lastSlot, so the cached pair no longer
                // matches.
                last = null;
                return 0;
            }

            index[item] = lastSlot;
        }

        last = item;
        slots[lastSlot] = (item, frame);
        return lastSlot;
    }

    public T? Get(ushort slot) => slots[slot].Item;

    public void ReleaseUnusedBefore(int oldestFrame)
    {
        for (var i = 1; i < slots.Count; i++)
        {
            var (item, lastFrame) = slots[i];
            // With oldestFrame 10, a slot last used in frame 9 is freed and one used in frame 10
            // stays.
            if (item is null || lastFrame >= oldestFrame)
            {
                continue;
            }

            index.Remove(item);
            slots[i] = (null, 0);
            free.Push((ushort)i);
            if (ReferenceEquals(item, last))
            {
                // Otherwise Acquire would skip the lookup and hand out the freed slot.
                last = null;
            }
        }
    }

    public void Clear() => ReleaseUnusedBefore(int.MaxValue);
}
