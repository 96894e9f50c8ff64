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
/// ranges of planes may be meshed at once, each with its own plane buffer.
/// </summary>
internal static class BitColumnMesher
{
    /// <summary>Words of the rows all slices share: axis 0's, then axis 2's (axis 1's are made by the slices that need them).</summary>
    public static long SolidWords(Vector3Int size) => Axis2Start(size) + ((long)size.Z * LayerWords(size, 2));

    /// <summary>Words of one cell layer's rows of axis <paramref name="d"/>: one row along u per v.</summary>
    public static int LayerWords(Vector3Int size, int d) => size[(d + 2) % 3] * Words(size[(d + 1) % 3]);

    /// <summary>Words of one plane's face rows (either side) for the largest plane of this grid.</summary>
    public static int PlaneWords(Vector3Int size) => Math.Max(LayerWords(size, 0), Math.Max(LayerWords(size, 1), LayerWords(size, 2)));

    public static int Words(int cells) => (cells + 63) >> 6;

    /// <summary>The shared rows of axis 0 or 2, from layer 0.</summary>
    public static Span<ulong> SharedRows(Span<ulong> solid, Vector3Int size, int d) => d switch
    {
        0 => solid[..(int)Axis2Start(size)],
        2 => solid.Slice((int)Axis2Start(size), size.Z * LayerWords(size, 2)),
        _ => throw new ArgumentOutOfRangeException(nameof(d), d, "Axis 1's rows are made per slice (Axis1Rows)."),
    };

    /// <summary>
    /// Meshes the whole grid on this thread: axis 0, 1, 2, each plane from -1 up, as the
    /// sequential sweep does. <paramref name="solid"/> needs <see cref="SolidWords"/> words,
    /// <paramref name="faces"/> twice <see cref="PlaneWords"/> and
    /// <paramref name="numbers"/> one per cell; their contents are overwritten.
    /// </summary>
    public static void Mesh<TSink>(ref TSink sink, ReadOnlySpan<Voxel> cells, Vector3Int size, CellPalette palette, Span<int> numbers, Span<ulong> solid, Span<ulong> faces)
        where TSink : struct, IBitQuadSink
    {
        if (size.X <= 0 || size.Y <= 0 || size.Z <= 0)
        {
            return;
        }

        palette.BeginShared();
        FillRows(cells, size, solid, palette, numbers, 0, size.Z);
        if (!palette.EndShared())
        {
            palette.Number(cells, numbers);
        }

        var axis1 = new ulong[size.Y * LayerWords(size, 1)];
        Axis1Rows(solid, size, 0, size.Y, axis1);
        Planes(ref sink, numbers, palette, size, SharedRows(solid, size, 0), 0, 0, -1, size.X, faces);
        Planes(ref sink, numbers, palette, size, axis1, 0, 1, -1, size.Y, faces);
        Planes(ref sink, numbers, palette, size, SharedRows(solid, size, 2), 0, 2, -1, size.Z, faces);
    }

    /// <summary>
    /// For the cell layers z0 to z1 - 1: the rows of axis 2 (along x) from the cells, the colour
    /// numbers (with the palette's shared numbering) and the rows of axis 0 (along y), by
    /// transposing each layer's rows in 64 by 64 blocks. Other layers are untouched.
    /// </summary>
    public static void FillRows(ReadOnlySpan<Voxel> cells, Vector3Int size, Span<ulong> solid, CellPalette palette, Span<int> numbers, int z0, int z1)
    {
        int nx = size.X, ny = size.Y, nz = size.Z;
        int w0 = Words(ny), w2 = Words(nx);
        var axis0 = SharedRows(solid, size, 0);
        var axis2 = SharedRows(solid, size, 2);
        Span<ulong> block = stackalloc ulong[64];
        for (var z = z0; z < z1; z++)
        {
            for (var y = 0; y < ny; y++)
            {
                var first = ((z * ny) + y) * nx;
                var row = ((z * ny) + y) * w2;
                for (var word = 0; word < w2; word++)
                {
                    var bits = 0UL;
                    var start = word << 6;
                    var end = Math.Min(nx, start + 64);
                    for (var x = start; x < end; x++)
                    {
                        bits |= (ulong)Unsafe.As<bool, byte>(ref Unsafe.AsRef(in cells[first + x].active)) << (x & 63);
                    }

                    axis2[row + word] = bits;
                }
            }

            var layer = nx * ny;
            palette.NumberShared(cells.Slice(z * layer, layer), numbers.Slice(z * layer, layer));

            // Axis 0: layer x, row z, bits along y. Transposing the (y, x) blocks of this z.
            for (var yw = 0; yw < w0; yw++)
            {
                for (var xw = 0; xw < w2; xw++)
                {
                    GatherTransposed(axis2, (((z * ny) + (yw << 6)) * w2) + xw, w2, ny - (yw << 6), block);
                    var xs = Math.Min(64, nx - (xw << 6));
                    for (var i = 0; i < xs; i++)
                    {
                        var x = (xw << 6) + i;
                        axis0[(((x * nz) + z) * w0) + yw] = block[i];
                    }
                }
            }
        }
    }

    /// <summary>
    /// The rows of axis 1 (layer y, row x, bits along z) for layers <paramref name="firstLayer"/>
    /// to <paramref name="endLayer"/> - 1 into <paramref name="rows"/> (from the first layer on),
    /// by transposing the axis 2 rows of each layer in 64 by 64 blocks.
    /// </summary>
    public static void Axis1Rows(ReadOnlySpan<ulong> solid, Vector3Int size, int firstLayer, int endLayer, Span<ulong> rows)
    {
        int nx = size.X, ny = size.Y, nz = size.Z;
        int w1 = Words(nz), w2 = Words(nx);
        var axis2 = solid.Slice((int)Axis2Start(size), nz * LayerWords(size, 2));
        Span<ulong> block = stackalloc ulong[64];
        for (var y = firstLayer; y < endLayer; y++)
        {
            var layer = (y - firstLayer) * nx * w1;
            for (var zw = 0; zw < w1; zw++)
            {
                for (var xw = 0; xw < w2; xw++)
                {
                    GatherTransposed(axis2, ((((zw << 6) * ny) + y) * w2) + xw, ny * w2, nz - (zw << 6), block);
                    var xs = Math.Min(64, nx - (xw << 6));
                    for (var i = 0; i < xs; i++)
                    {
                        rows[layer + ((((xw << 6) + i) * w1) + zw)] = block[i];
                    }
                }
            }
        }
    }

    // Up to 64 rows, source[first + i * stride] (zeros past count), transposed into block.
    private static void GatherTransposed(ReadOnlySpan<ulong> source, int first, int stride, int count, Span<ulong> block)
    {
        var rows = Math.Min(64, count);
        for (var i = 0; i < rows; i++)
        {
            block[i] = source[first + (i * stride)];
        }

        block[rows..].Clear();
        Transpose(block);
    }

    /// <summary>Transposes a 64 by 64 bit block: bit j of row i becomes bit i of row j.</summary>
    public static void Transpose(Span<ulong> block)
    {
        var mask = 0x00000000FFFFFFFFUL;
        for (var j = 32; j != 0; j >>= 1, mask ^= mask << j)
        {
            for (var k = 0; k < 64; k = ((k | j) + 1) & ~j)
            {
                var t = ((block[k] >> j) ^ block[k | j]) & mask;
                block[k] ^= t << j;
                block[k | j] ^= t;
            }
        }
    }

    private static long Axis2Start(Vector3Int size) => (long)size.X * LayerWords(size, 0);

    /// <summary>
    /// Meshes the planes s0 to s1 - 1 of axis <paramref name="d"/> (plane s lies between cell
    /// layers s and s + 1; s from -1). <paramref name="rows"/> holds the axis's layer rows from
    /// layer <paramref name="firstLayer"/> on, at least those the planes touch.
    /// </summary>
    public static void Planes<TSink>(ref TSink sink, ReadOnlySpan<int> numbers, CellPalette palette, Vector3Int size, ReadOnlySpan<ulong> rows, int firstLayer, int d, int s0, int s1, Span<ulong> faces)
        where TSink : struct, IBitQuadSink
    {
        if (palette.NumbersDecide)
        {
            var same = new ByNumber();
            for (var s = s0; s < s1; s++)
            {
                Plane(ref sink, ref same, numbers, size, d, s, rows, firstLayer, faces);
            }
        }
        else
        {
            var same = new ByColour(palette);
            for (var s = s0; s < s1; s++)
            {
                Plane(ref sink, ref same, numbers, size, d, s, rows, firstLayer, faces);
            }
        }
    }

    private static void Plane<TSink, TSame>(ref TSink sink, ref TSame same, ReadOnlySpan<int> numbers, Vector3Int size, int d, int s, ReadOnlySpan<ulong> rows, int firstLayer, Span<ulong> faces)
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
        // Faces of the cells below the plane, then of those above it, side by side.
        var below = faces[..rowWords];
        var above = faces.Slice(rowWords, rowWords);
        var any = 0UL;
        if (hasLower && hasUpper)
        {
            var lowerRows = rows.Slice((s - firstLayer) * rowWords, rowWords);
            var upperRows = rows.Slice((s + 1 - firstLayer) * rowWords, rowWords);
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
            rows.Slice((s - firstLayer) * rowWords, rowWords).CopyTo(below);
            above.Clear();
            foreach (var w in below)
            {
                any |= w;
            }
        }
        else if (hasUpper)
        {
            rows.Slice((s + 1 - firstLayer) * rowWords, rowWords).CopyTo(above);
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
            SingleWordPlane(ref sink, ref same, ref number, d, s, dv, strideU, strideV, strideD, ref MemoryMarshal.GetReference(faces));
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
    private static void SingleWordPlane<TSink, TSame>(ref TSink sink, ref TSame same, ref int number, int d, int s, int dv, int strideU, int strideV, int strideD, ref ulong faces)
        where TSink : struct, IBitQuadSink
        where TSame : struct, ISameColour
    {
        for (var b = 0; b < dv; b++)
        {
            var lowRow = Unsafe.Add(ref faces, b);
            var highRow = Unsafe.Add(ref faces, dv + b);
            var left = lowRow | highRow;
            while (left != 0UL)
            {
                var a = BitOperations.TrailingZeroCount(left);
                var down = ((lowRow >> a) & 1UL) != 0UL;
                var sideRow = down ? lowRow : highRow;
                // The face rows of this side: below the plane at 0, above it at dv.
                ref var side = ref Unsafe.Add(ref faces, down ? b : dv + b);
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
                while (b + h < dv && (Unsafe.Add(ref side, h) & mask) == mask && RowSame(ref same, ref Unsafe.Add(ref first, h * strideV), strideU, w, colour))
                {
                    Unsafe.Add(ref side, h) &= ~mask;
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
