using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Shardwell;

/// <summary>
/// The greedy face merge of the sweep mesher, found on bit rows instead of a mask of cells. For
/// each axis the solid cells are kept as rows of 64-bit words along the plane's u axis, one row
/// per (layer, v); a plane's faces are two row sets, "solid below, empty above" and the reverse,
/// got 64 cells at a time by and/not of the two layers it lies between. The merge then walks set
/// bits only, with the very rules of <see cref="GreedyMesher"/> (widest run along u, then as many
/// equal rows along v; equal = same face side and colours within the same tolerance, compared
/// with the rectangle's first cell), so it emits the same quads in the same order, and empty
/// space costs nothing. Colours are compared by palette number (<see cref="CellPalette"/>).
/// Any size works: a row takes as many words as it needs. Planes only read the rows, so any
/// ranges of planes may be meshed at once, each with its own two plane buffers.
/// </summary>
internal static class BitColumnMesher
{
    /// <summary>Bit-row words of a grid of this size (all three axes).</summary>
    public static long SolidWords(Vector3Int size) => AxisStart(size, 3);

    /// <summary>Where the rows of axis <paramref name="d"/> begin (3 gives the total).</summary>
    public static long AxisStart(Vector3Int size, int d)
    {
        long total = 0;
        for (var k = 0; k < d; k++)
        {
            total += (long)size[k] * size[(k + 2) % 3] * Words(size[(k + 1) % 3]);
        }

        return total;
    }

    /// <summary>Words of one plane's face rows (either side) for the largest plane of this grid.</summary>
    public static int PlaneWords(Vector3Int size)
    {
        var most = 0;
        for (var d = 0; d < 3; d++)
        {
            most = Math.Max(most, size[(d + 2) % 3] * Words(size[(d + 1) % 3]));
        }

        return most;
    }

    public static int Words(int cells) => (cells + 63) >> 6;

    /// <summary>
    /// Meshes the whole grid on this thread: axis 0, 1, 2, each plane from -1 up, as the
    /// sequential sweep does. <paramref name="solid"/> needs <see cref="SolidWords"/> words,
    /// <paramref name="below"/> and <paramref name="above"/> <see cref="PlaneWords"/> each and
    /// <paramref name="numbers"/> one per cell; their contents are overwritten.
    /// </summary>
    public static void Mesh<TSink>(ref TSink sink, ReadOnlySpan<Voxel> cells, Vector3Int size, CellPalette palette, Span<int> numbers, Span<ulong> solid, Span<ulong> below, Span<ulong> above)
        where TSink : struct, IBitQuadSink
    {
        if (size.X <= 0 || size.Y <= 0 || size.Z <= 0)
        {
            return;
        }

        FillRowsAlongX(cells, size, solid, 0, size.Z);
        FillRowsAlongZ(cells, size, solid, 0, size.Y);
        palette.Number(cells, numbers);
        for (var d = 0; d < 3; d++)
        {
            Planes(ref sink, numbers, palette, size, solid, d, -1, size[d], below, above);
        }
    }

    /// <summary>Rows of axes 2 (along x) and 0 (along y) for the cell layers z0 to z1 - 1; other layers are untouched.</summary>
    public static void FillRowsAlongX(ReadOnlySpan<Voxel> cells, Vector3Int size, Span<ulong> solid, int z0, int z1)
    {
        int nx = size.X, ny = size.Y, nz = size.Z;
        int w0 = Words(ny), w2 = Words(nx);
        var axis0 = solid.Slice(0, nx * nz * w0);
        var axis2 = solid.Slice((int)AxisStart(size, 2), nz * ny * w2);
        axis2.Slice(z0 * ny * w2, (z1 - z0) * ny * w2).Clear();
        for (var x = 0; x < nx; x++)
        {
            axis0.Slice(((x * nz) + z0) * w0, (z1 - z0) * w0).Clear();
        }

        for (var z = z0; z < z1; z++)
        {
            for (var y = 0; y < ny; y++)
            {
                var first = ((z * ny) + y) * nx;
                var row2 = ((z * ny) + y) * w2;
                var bitY = 1UL << (y & 63);
                var wordY = y >> 6;
                for (var word = 0; word < w2; word++)
                {
                    var bits = 0UL;
                    var end = Math.Min(nx, (word + 1) << 6);
                    for (var x = word << 6; x < end; x++)
                    {
                        if (cells[first + x].active)
                        {
                            bits |= 1UL << (x & 63);
                            axis0[(((x * nz) + z) * w0) + wordY] |= bitY;
                        }
                    }

                    axis2[row2 + word] = bits;
                }
            }
        }
    }

    /// <summary>Rows of axis 1 (along z) for the cell layers y0 to y1 - 1; other layers are untouched.</summary>
    public static void FillRowsAlongZ(ReadOnlySpan<Voxel> cells, Vector3Int size, Span<ulong> solid, int y0, int y1)
    {
        int nx = size.X, ny = size.Y, nz = size.Z;
        var w1 = Words(nz);
        var axis1 = solid.Slice((int)AxisStart(size, 1), ny * nx * w1);
        axis1.Slice(y0 * nx * w1, (y1 - y0) * nx * w1).Clear();
        for (var z = 0; z < nz; z++)
        {
            var bitZ = 1UL << (z & 63);
            var wordZ = z >> 6;
            for (var y = y0; y < y1; y++)
            {
                var first = ((z * ny) + y) * nx;
                var row = y * nx * w1;
                for (var x = 0; x < nx; x++)
                {
                    if (cells[first + x].active)
                    {
                        axis1[row + (x * w1) + wordZ] |= bitZ;
                    }
                }
            }
        }
    }

    /// <summary>Meshes the planes s0 to s1 - 1 of axis <paramref name="d"/> (plane s lies between cell layers s and s + 1; s from -1).</summary>
    public static void Planes<TSink>(ref TSink sink, ReadOnlySpan<int> numbers, CellPalette palette, Vector3Int size, ReadOnlySpan<ulong> solid, int d, int s0, int s1, Span<ulong> below, Span<ulong> above)
        where TSink : struct, IBitQuadSink
    {
        var rows = solid.Slice((int)AxisStart(size, d), (int)(AxisStart(size, d + 1) - AxisStart(size, d)));
        if (palette.NumbersDecide)
        {
            var same = new ByNumber();
            for (var s = s0; s < s1; s++)
            {
                Plane(ref sink, ref same, numbers, size, d, s, rows, below, above);
            }
        }
        else
        {
            var same = new ByColour(palette);
            for (var s = s0; s < s1; s++)
            {
                Plane(ref sink, ref same, numbers, size, d, s, rows, below, above);
            }
        }
    }

    private static void Plane<TSink, TSame>(ref TSink sink, ref TSame same, ReadOnlySpan<int> numbers, Vector3Int size, int d, int s, ReadOnlySpan<ulong> rows, Span<ulong> below, Span<ulong> above)
        where TSink : struct, IBitQuadSink
        where TSame : struct, ISameColour
    {
        var u = (d + 1) % 3;
        var v = (d + 2) % 3;
        int du = size[u], dv = size[v];
        var words = Words(du);
        var rowWords = dv * words;
        var hasLower = s >= 0;
        var hasUpper = s < size[d] - 1;
        below = below[..rowWords];
        above = above[..rowWords];
        var any = 0UL;
        if (hasLower && hasUpper)
        {
            var lowerRows = rows.Slice(s * rowWords, rowWords);
            var upperRows = rows.Slice((s + 1) * rowWords, rowWords);
            for (var k = 0; k < rowWords; k++)
            {
                var lo = lowerRows[k];
                var up = upperRows[k];
                below[k] = lo & ~up;
                above[k] = up & ~lo;
                any |= lo ^ up;
            }
        }
        else if (hasLower)
        {
            rows.Slice(s * rowWords, rowWords).CopyTo(below);
            above.Clear();
            foreach (var w in below)
            {
                any |= w;
            }
        }
        else if (hasUpper)
        {
            rows.Slice((s + 1) * rowWords, rowWords).CopyTo(above);
            below.Clear();
            foreach (var w in above)
            {
                any |= w;
            }
        }

        if (any == 0UL)
        {
            return;
        }

        int strideU = Stride(u, size), strideV = Stride(v, size), strideD = Stride(d, size);
        ref var number = ref MemoryMarshal.GetReference(numbers);
        if (words == 1)
        {
            SingleWordPlane(ref sink, ref same, ref number, d, s, dv, strideU, strideV, strideD, below, above);
            return;
        }

        for (var b = 0; b < dv; b++)
        {
            var row = b * words;
            var a = 0;
            while ((a = NextSet(below, above, row, words, a)) >= 0)
            {
                // Faces with normal -1 belong to the cell below the plane, +1 to the cell above.
                var down = Test(below, row, a);
                var side = down ? below : above;
                var layer = down ? s : s + 1;
                var origin = (layer * strideD) + (b * strideV);
                var colour = Unsafe.Add(ref number, origin + (a * strideU));

                var run = RunLength(side, row, a, du);
                var w = 1;
                while (w < run && same.Same(Unsafe.Add(ref number, origin + ((a + w) * strideU)), colour))
                {
                    w++;
                }

                var h = 1;
                while (b + h < dv && AllSet(side, (b + h) * words, a, w) && RowSame(ref same, ref Unsafe.Add(ref number, origin + (h * strideV) + (a * strideU)), strideU, w, colour))
                {
                    h++;
                }

                sink.Add(new BitQuad(d, s + 1, down, a, b, w, h, colour));

                for (var r = 0; r < h; r++)
                {
                    Clear(side, (b + r) * words, a, w);
                }

                a += w;
            }
        }
    }

    // The same merge for planes whose rows fit one word (sides up to 64 along u), on whole words.
    private static void SingleWordPlane<TSink, TSame>(ref TSink sink, ref TSame same, ref int number, int d, int s, int dv, int strideU, int strideV, int strideD, Span<ulong> below, Span<ulong> above)
        where TSink : struct, IBitQuadSink
        where TSame : struct, ISameColour
    {
        for (var b = 0; b < dv; b++)
        {
            var lowRow = below[b];
            var highRow = above[b];
            var left = lowRow | highRow;
            while (left != 0UL)
            {
                var a = BitOperations.TrailingZeroCount(left);
                var down = ((lowRow >> a) & 1UL) != 0UL;
                var side = down ? below : above;
                var sideRow = down ? lowRow : highRow;
                var origin = ((down ? s : s + 1) * strideD) + (b * strideV);
                ref var first = ref Unsafe.Add(ref number, origin + (a * strideU));
                var colour = first;

                // The run of face cells from a; shifted-in high bits are zeros, so it ends by bit 63.
                var run = BitOperations.TrailingZeroCount(~(sideRow >> a));
                var w = 1;
                while (w < run && same.Same(Unsafe.Add(ref first, w * strideU), colour))
                {
                    w++;
                }

                var mask = (w == 64 ? ~0UL : ((1UL << w) - 1UL)) << a;
                var h = 1;
                while (b + h < dv && (side[b + h] & mask) == mask && RowSame(ref same, ref Unsafe.Add(ref first, h * strideV), strideU, w, colour))
                {
                    side[b + h] &= ~mask;
                    h++;
                }

                sink.Add(new BitQuad(d, s + 1, down, a, b, w, h, colour));
                if (down)
                {
                    lowRow &= ~mask;
                }
                else
                {
                    highRow &= ~mask;
                }

                left = lowRow | highRow;
            }
        }
    }

    private static bool RowSame<TSame>(ref TSame same, ref int first, int stride, int count, int colour)
        where TSame : struct, ISameColour
    {
        for (var k = 0; k < count; k++)
        {
            if (!same.Same(Unsafe.Add(ref first, k * stride), colour))
            {
                return false;
            }
        }

        return true;
    }

    // First set bit at or after a in either row set, or -1.
    private static int NextSet(ReadOnlySpan<ulong> x, ReadOnlySpan<ulong> y, int row, int words, int a)
    {
        var w = a >> 6;
        if (w >= words)
        {
            return -1;
        }

        var bits = (x[row + w] | y[row + w]) & (~0UL << (a & 63));
        while (true)
        {
            if (bits != 0UL)
            {
                return (w << 6) + BitOperations.TrailingZeroCount(bits);
            }

            if (++w == words)
            {
                return -1;
            }

            bits = x[row + w] | y[row + w];
        }
    }

    private static bool Test(ReadOnlySpan<ulong> rows, int row, int a) => ((rows[row + (a >> 6)] >> (a & 63)) & 1UL) != 0UL;

    // Consecutive set bits from a (which is set), at most limit - a.
    private static int RunLength(ReadOnlySpan<ulong> rows, int row, int a, int limit)
    {
        var end = a;
        while (end < limit)
        {
            var shift = end & 63;
            // Shifted-in high bits turn to ones: the count stops at the word's end at the latest.
            var zeros = ~(rows[row + (end >> 6)] >> shift);
            var ones = zeros == 0UL ? 64 : BitOperations.TrailingZeroCount(zeros);
            end += ones;
            if (ones < 64 - shift)
            {
                break;
            }
        }

        return Math.Min(end, limit) - a;
    }

    private static bool AllSet(ReadOnlySpan<ulong> rows, int row, int a, int count)
    {
        while (count > 0)
        {
            var shift = a & 63;
            var take = Math.Min(count, 64 - shift);
            var want = (take == 64 ? ~0UL : ((1UL << take) - 1UL)) << shift;
            if ((rows[row + (a >> 6)] & want) != want)
            {
                return false;
            }

            a += take;
            count -= take;
        }

        return true;
    }

    private static void Clear(Span<ulong> rows, int row, int a, int count)
    {
        while (count > 0)
        {
            var shift = a & 63;
            var take = Math.Min(count, 64 - shift);
            var want = (take == 64 ? ~0UL : ((1UL << take) - 1UL)) << shift;
            rows[row + (a >> 6)] &= ~want;
            a += take;
            count -= take;
        }
    }

    private static int Stride(int axis, Vector3Int size) => axis switch
    {
        0 => 1,
        1 => size.X,
        _ => size.X * size.Y,
    };

    private interface ISameColour
    {
        bool Same(int a, int b);
    }

    // Numbers decide: equal numbers are equal colours.
    private struct ByNumber : ISameColour
    {
        public readonly bool Same(int a, int b) => a == b;
    }

    // Colours within the tolerance (not transitive), or NaN: compare the colours themselves.
    private readonly struct ByColour(CellPalette palette) : ISameColour
    {
        public bool Same(int a, int b) => palette.Same(a, b);
    }
}
