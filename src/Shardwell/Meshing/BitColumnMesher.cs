using System.Numerics;
using Shatterdoll.Engine;

namespace Shardwell;

/// <summary>
/// The greedy face merge of the sweep mesher, found on bit rows instead of a mask of cells. For
/// each axis the solid cells are kept as rows of 64-bit words along the plane's u axis, one row
/// per (layer, v); a plane's faces are two row sets, "solid below, empty above" and the reverse,
/// got 64 cells at a time by shift-free and/not of the two layers it lies between. The merge then
/// walks set bits only, with the very rules of <see cref="GreedyMesher"/> (widest run along u,
/// then as many equal rows along v; equal = same face side and colours within the same
/// tolerance, compared with the rectangle's first cell), so it emits the same quads in the same
/// order, and empty space costs nothing. Any size works: a row takes as many words as it needs.
/// </summary>
internal static class BitColumnMesher
{
    /// <summary>Bit-row words one scratch needs for a grid of this size (all three axes).</summary>
    public static long SolidWords(Vector3Int size)
    {
        long total = 0;
        for (var d = 0; d < 3; d++)
        {
            total += (long)size[d] * size[(d + 2) % 3] * Words(size[(d + 1) % 3]);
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

    /// <summary>
    /// Meshes the whole grid: axis 0, 1, 2, each plane from -1 up, as the sequential sweep does.
    /// <paramref name="solid"/> needs <see cref="SolidWords"/> words and <paramref name="below"/>
    /// and <paramref name="above"/> <see cref="PlaneWords"/> each; their contents are overwritten.
    /// </summary>
    public static void Mesh<TSink>(ref TSink sink, ReadOnlySpan<TempBlock> blocks, Vector3Int size, Span<ulong> solid, Span<ulong> below, Span<ulong> above)
        where TSink : struct, IQuadSink
    {
        if (size.X <= 0 || size.Y <= 0 || size.Z <= 0)
        {
            return;
        }

        FillSolidRows(blocks, size, solid);
        long offset = 0;
        for (var d = 0; d < 3; d++)
        {
            var length = (long)size[d] * size[(d + 2) % 3] * Words(size[(d + 1) % 3]);
            var rows = solid.Slice((int)offset, (int)length);
            offset += length;
            for (var s = -1; s < size[d]; s++)
            {
                Plane(ref sink, blocks, size, d, s, rows, below, above);
            }
        }
    }

    private static int Words(int cells) => (cells + 63) >> 6;

    // Per axis d, rows along u = (d + 1) % 3 for each layer x[d] and each v = (d + 2) % 3.
    private static void FillSolidRows(ReadOnlySpan<TempBlock> blocks, Vector3Int size, Span<ulong> solid)
    {
        solid.Clear();
        int nx = size.X, ny = size.Y, nz = size.Z;
        // Axis 0: rows along y, one per (x, z). Axis 1: rows along z, one per (y, x). Axis 2: rows along x, one per (z, y).
        int w0 = Words(ny), w1 = Words(nz), w2 = Words(nx);
        var axis0 = solid[..(nx * nz * w0)];
        var axis1 = solid.Slice(nx * nz * w0, ny * nx * w1);
        var axis2 = solid.Slice((nx * nz * w0) + (ny * nx * w1), nz * ny * w2);
        var i = 0;
        for (var z = 0; z < nz; z++)
        {
            for (var y = 0; y < ny; y++)
            {
                var row2 = ((z * ny) + y) * w2;
                for (var x = 0; x < nx; x++, i++)
                {
                    if (blocks[i].active != 1)
                    {
                        continue;
                    }

                    axis2[row2 + (x >> 6)] |= 1UL << x;
                    axis0[(((x * nz) + z) * w0) + (y >> 6)] |= 1UL << y;
                    axis1[(((y * nx) + x) * w1) + (z >> 6)] |= 1UL << z;
                }
            }
        }
    }

    private static void Plane<TSink>(ref TSink sink, ReadOnlySpan<TempBlock> blocks, Vector3Int size, int d, int s, ReadOnlySpan<ulong> rows, Span<ulong> below, Span<ulong> above)
        where TSink : struct, IQuadSink
    {
        var u = (d + 1) % 3;
        var v = (d + 2) % 3;
        int du = size[u], dv = size[v];
        var words = Words(du);
        var rowWords = dv * words;
        var hasLower = s >= 0;
        var hasUpper = s < size[d] - 1;
        var lowerRows = hasLower ? rows.Slice(s * rowWords, rowWords) : default;
        var upperRows = hasUpper ? rows.Slice((s + 1) * rowWords, rowWords) : default;
        below = below[..rowWords];
        above = above[..rowWords];
        var any = 0UL;
        for (var k = 0; k < rowWords; k++)
        {
            var lo = hasLower ? lowerRows[k] : 0UL;
            var up = hasUpper ? upperRows[k] : 0UL;
            below[k] = lo & ~up;
            above[k] = up & ~lo;
            any |= lo ^ up;
        }

        if (any == 0UL)
        {
            return;
        }

        int strideU = Stride(u, size), strideV = Stride(v, size), strideD = Stride(d, size);
        var unitU = Unit(u);
        var unitV = Unit(v);
        var planeOrigin = (Unit(d) * (s + 1)) - new Vector3(0.5f);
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
                var color = blocks[origin + (a * strideU)].color;

                var run = RunLength(side, row, a, du);
                var w = 1;
                while (w < run && Same(blocks[origin + ((a + w) * strideU)].color, color))
                {
                    w++;
                }

                var h = 1;
                while (b + h < dv && AllSet(side, (b + h) * words, a, w) && RowSame(blocks, origin + (h * strideV) + (a * strideU), strideU, w, color))
                {
                    h++;
                }

                var bottomLeft = planeOrigin + (unitU * a) + (unitV * b);
                var alongU = unitU * w;
                var alongV = unitV * h;
                sink.AddToMesh(bottomLeft, bottomLeft + alongU, bottomLeft + alongU + alongV, bottomLeft + alongV, new TempBlock(color, 0, down ? -1 : 1));

                for (var r = 0; r < h; r++)
                {
                    Clear(side, (b + r) * words, a, w);
                }

                a += w;
            }
        }
    }

    /// <summary>The colour test of <see cref="TempBlock.Equals(TempBlock)"/>.</summary>
    private static bool Same(in Color a, in Color b)
    {
        var dr = a.R - b.R;
        var dg = a.G - b.G;
        var db = a.B - b.B;
        var da = a.A - b.A;
        return (dr * dr) + (dg * dg) + (db * db) + (da * da) < TempBlock.ColorTolerance;
    }

    private static bool RowSame(ReadOnlySpan<TempBlock> blocks, int first, int stride, int count, in Color color)
    {
        for (var k = 0; k < count; k++)
        {
            if (!Same(blocks[first + (k * stride)].color, color))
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

    private static Vector3 Unit(int axis) => axis switch
    {
        0 => Vector3.UnitX,
        1 => Vector3.UnitY,
        _ => Vector3.UnitZ,
    };
}
