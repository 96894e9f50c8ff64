using System.Runtime.CompilerServices;
using Shatterdoll.Engine;

namespace Shardwell;

/// <summary>
/// Colour numbers for the cells of one build: cells of the same colour, bit for bit, share a
/// number, so the merge can compare numbers instead of colours. Numbers decide the merge's
/// colour test exactly when no colour is NaN and no two different colours lie within its
/// tolerance (checked once per build over the distinct colours); otherwise the merge compares
/// the numbered colours with the tolerance, as the sweep does. The tables are kept between builds.
/// </summary>
internal sealed class CellPalette
{
    // Over this many distinct colours the pairwise check is skipped and colours are compared.
    private const int MostCheckedColours = 1024;

    /// <summary>Most distinct colours the shared numbering takes; more are numbered on one thread.</summary>
    public const int MostSharedColours = 4096;

    private const int RecentBits = 6;
    private const int RecentColours = 1 << RecentBits;

    private readonly int[] sharedSlots = new int[MostSharedColours * 2];
    private Color[] colours = new Color[64];
    private int[] slots = new int[128];
    private int count;
    private int overflowed;

    /// <summary>Distinct colours numbered by the last <see cref="Number"/>, in order of first appearance.</summary>
    public ReadOnlySpan<Color> Colours => colours.AsSpan(0, count);

    /// <summary>True when equal numbers mean the same colour and different numbers different colours, for the merge's test.</summary>
    public bool NumbersDecide { get; private set; }

    /// <summary>The merge's colour test on two numbered colours (the colours of <see cref="TempBlock.Equals(TempBlock)"/>).</summary>
    public bool Same(int a, int b) => NumbersDecide ? a == b : Close(colours[a], colours[b]);

    /// <summary>Numbers the colour of every solid cell into <paramref name="numbers"/> (empty cells get 0) and decides <see cref="NumbersDecide"/>.</summary>
    public void Number(ReadOnlySpan<Voxel> cells, Span<int> numbers)
    {
        Clear();
        NumberCells(cells, numbers, shared: false);
        Decide();
    }

    /// <summary>Forgets every colour.</summary>
    public void Clear()
    {
        count = 0;
        slots.AsSpan().Clear();
    }

    /// <summary>
    /// Readies the palette for <see cref="NumberShared"/> calls from several threads at once,
    /// for grids of at most <see cref="MostSharedColours"/> distinct colours.
    /// </summary>
    public void BeginShared()
    {
        Clear();
        if (colours.Length < MostSharedColours)
        {
            Array.Resize(ref colours, MostSharedColours);
        }

        sharedSlots.AsSpan().Clear();
        overflowed = 0;
    }

    /// <summary>
    /// Numbers a part of the grid; parts may be numbered at once on several threads. Numbers
    /// depend on which thread meets a colour first, the mesh does not (it only compares them).
    /// </summary>
    public void NumberShared(ReadOnlySpan<Voxel> cells, Span<int> numbers) => NumberCells(cells, numbers, shared: true);

    /// <summary>Ends the shared numbering: false when the grid had too many colours (number it with <see cref="Number"/> instead).</summary>
    public bool EndShared()
    {
        if (Volatile.Read(ref overflowed) != 0)
        {
            return false;
        }

        Decide();
        return true;
    }

    /// <summary>Settles <see cref="NumbersDecide"/> for the colours numbered so far.</summary>
    public void Decide() => NumbersDecide = Decided();

    /// <summary>The colour test of <see cref="TempBlock.Equals(TempBlock)"/>.</summary>
    public static bool Close(in Color a, in Color b)
    {
        var dr = a.R - b.R;
        var dg = a.G - b.G;
        var db = a.B - b.B;
        var da = a.A - b.A;
        return (dr * dr) + (dg * dg) + (db * db) + (da * da) < TempBlock.ColorTolerance;
    }

    // Stops early (false) when the shared table overflows.
    private bool NumberCells(ReadOnlySpan<Voxel> cells, Span<int> numbers, bool shared)
    {
        // The colours met lately, by a cheap hash of their bits, in front of the table: a grid
        // has few colours and neighbouring cells mostly share one.
        Span<ulong> keys = stackalloc ulong[2 * RecentColours];
        Span<int> recent = stackalloc int[RecentColours];
        recent.Fill(-1);
        var last = -1;
        ulong lastLow = 0, lastHigh = 0;
        for (var i = 0; i < cells.Length; i++)
        {
            ref readonly var cell = ref cells[i];
            if (!cell.active)
            {
                numbers[i] = 0;
                continue;
            }

            ref readonly var bits = ref Unsafe.As<Color, ulong>(ref Unsafe.AsRef(in cell.color));
            var low = bits;
            var high = Unsafe.Add(ref Unsafe.AsRef(in bits), 1);
            if (low == lastLow && high == lastHigh && last >= 0)
            {
                numbers[i] = last;
                continue;
            }

            var slot = (int)(((low ^ (high * 0x9E3779B97F4A7C15UL)) * 0xC2B2AE3D27D4EB4FUL) >> (64 - RecentBits));
            var number = recent[slot];
            if (number < 0 || keys[2 * slot] != low || keys[(2 * slot) + 1] != high)
            {
                number = shared ? FindShared(cell.color) : Find(cell.color);
                if (number < 0)
                {
                    return false;
                }

                recent[slot] = number;
                keys[2 * slot] = low;
                keys[(2 * slot) + 1] = high;
            }

            numbers[i] = number;
            (last, lastLow, lastHigh) = (number, low, high);
        }

        return true;
    }

    private static bool Identical(in Color a, in Color b) =>
        BitConverter.SingleToInt32Bits(a.R) == BitConverter.SingleToInt32Bits(b.R) &&
        BitConverter.SingleToInt32Bits(a.G) == BitConverter.SingleToInt32Bits(b.G) &&
        BitConverter.SingleToInt32Bits(a.B) == BitConverter.SingleToInt32Bits(b.B) &&
        BitConverter.SingleToInt32Bits(a.A) == BitConverter.SingleToInt32Bits(b.A);

    private static int Hash(in Color c)
    {
        var h = (uint)BitConverter.SingleToInt32Bits(c.R) * 0x9E3779B1u;
        h = (h ^ (uint)BitConverter.SingleToInt32Bits(c.G)) * 0x85EBCA77u;
        h = (h ^ (uint)BitConverter.SingleToInt32Bits(c.B)) * 0xC2B2AE3Du;
        h = (h ^ (uint)BitConverter.SingleToInt32Bits(c.A)) * 0x27D4EB2Fu;
        return (int)(h ^ (h >> 15));
    }

    // The colour's number, adding it when new (open addressing; a slot holds number + 1).
    private int Find(in Color colour)
    {
        var mask = slots.Length - 1;
        var slot = Hash(colour) & mask;
        while (true)
        {
            var held = slots[slot];
            if (held == 0)
            {
                break;
            }

            if (Identical(colours[held - 1], colour))
            {
                return held - 1;
            }

            slot = (slot + 1) & mask;
        }

        if (count == colours.Length)
        {
            Array.Resize(ref colours, count * 2);
        }

        colours[count] = colour;
        slots[slot] = ++count;
        if (count * 2 > slots.Length)
        {
            Rehash();
        }

        return count - 1;
    }

    // The shared table: a slot is 0 (free), -1 (being filled) or number + 1.
    private int FindShared(in Color colour)
    {
        var mask = sharedSlots.Length - 1;
        var slot = Hash(colour) & mask;
        while (true)
        {
            var held = Volatile.Read(ref sharedSlots[slot]);
            if (held == 0)
            {
                if (Interlocked.CompareExchange(ref sharedSlots[slot], -1, 0) != 0)
                {
                    continue;
                }

                var number = Interlocked.Increment(ref count) - 1;
                if (number >= MostSharedColours)
                {
                    Volatile.Write(ref overflowed, 1);
                    // Later finds of this slot stop too.
                    Volatile.Write(ref sharedSlots[slot], int.MinValue);
                    return -1;
                }

                colours[number] = colour;
                Volatile.Write(ref sharedSlots[slot], number + 1);
                return number;
            }

            if (held == -1)
            {
                Thread.SpinWait(4);
                continue;
            }

            if (held == int.MinValue || Volatile.Read(ref overflowed) != 0)
            {
                return -1;
            }

            if (Identical(colours[held - 1], colour))
            {
                return held - 1;
            }

            slot = (slot + 1) & mask;
        }
    }

    private void Rehash()
    {
        slots = new int[slots.Length * 2];
        var mask = slots.Length - 1;
        for (var n = 0; n < count; n++)
        {
            var slot = Hash(colours[n]) & mask;
            while (slots[slot] != 0)
            {
                slot = (slot + 1) & mask;
            }

            slots[slot] = n + 1;
        }
    }

    private bool Decided()
    {
        if (count > MostCheckedColours)
        {
            return false;
        }

        for (var a = 0; a < count; a++)
        {
            // NaN is not even close to itself.
            if (!Close(colours[a], colours[a]))
            {
                return false;
            }

            for (var b = a + 1; b < count; b++)
            {
                if (Close(colours[a], colours[b]))
                {
                    return false;
                }
            }
        }

        return true;
    }
}
