using System.Numerics;
using Shatterdoll.Engine.Jobs;

namespace Shardwell;

/// <summary>
/// The face rules and greedy merge shared by the three meshing jobs: one call handles the plane
/// that lies between cell layers s and s + 1 of axis d (s from -1 to size[d] - 1).
/// </summary>
internal static class GreedyMesher
{
    /// <summary>Mask entries for the plane <paramref name="axis"/> sweeps at once.</summary>
    public static int MaskLength(Vector3Int size, int axis) => size[(axis + 1) % 3] * size[(axis + 2) % 3];

    public static void Sweep<TSink>(ref TSink sink, ReadOnlySpan<TempBlock> blocks, Vector3Int size, int d, int s, Span<TempBlock> mask)
        where TSink : struct, IQuadSink
    {
        var u = (d + 1) % 3;
        var v = (d + 2) % 3;
        int du = size[u], dv = size[v];
        int strideU = Stride(u, size), strideV = Stride(v, size), strideD = Stride(d, size);
        var hasLower = s >= 0;
        var hasUpper = s < size[d] - 1;

        // Faces: a solid cell against an empty one (the outside counts as empty).
        var n = 0;
        for (var b = 0; b < dv; b++)
        {
            var cell = (s * strideD) + (b * strideV);
            for (var a = 0; a < du; a++, n++, cell += strideU)
            {
                // Compare the flags first: most entries are no face and need no colour read.
                var lowerActive = hasLower ? blocks[cell].active : 0;
                var upperActive = hasUpper ? blocks[cell + strideD].active : 0;
                if (lowerActive == upperActive)
                {
                    mask[n] = default;
                }
                else if (lowerActive == 1)
                {
                    mask[n] = new TempBlock(blocks[cell].color, upperActive, -1);
                }
                else
                {
                    mask[n] = new TempBlock(blocks[cell + strideD].color, lowerActive, 1);
                }
            }
        }

        var unitU = Unit(u);
        var unitV = Unit(v);
        var planeOrigin = (Unit(d) * (s + 1)) - new Vector3(0.5f);

        // Greedy merge: widest run along u first, then as many equal rows along v as fit.
        n = 0;
        for (var b = 0; b < dv; b++)
        {
            for (var a = 0; a < du;)
            {
                if (mask[n].normal == 0)
                {
                    a++;
                    n++;
                    continue;
                }

                var entry = mask[n];

                var w = 1;
                while (a + w < du && mask[n + w].Equals(entry))
                {
                    w++;
                }

                var h = 1;
                while (b + h < dv && RowMatches(mask.Slice(n + (h * du), w), entry))
                {
                    h++;
                }

                var bottomLeft = planeOrigin + (unitU * a) + (unitV * b);
                var alongU = unitU * w;
                var alongV = unitV * h;
                sink.AddToMesh(bottomLeft, bottomLeft + alongU, bottomLeft + alongU + alongV, bottomLeft + alongV, entry);

                for (var row = 0; row < h; row++)
                {
                    mask.Slice(n + (row * du), w).Clear();
                }

                a += w;
                n += w;
            }
        }
    }

    /// <summary>Takes the next quad slot atomically; past the reserve the quad is only counted.</summary>
    public static void EmitQuad(NativeArray<MeshQuad> quads, NativeArray<int> quadIndex, in MeshQuad quad)
    {
        var slot = Interlocked.Increment(ref quadIndex[0]) - 1;
        // Never write past the buffer: the builder sees the true count and re-meshes into room for it.
        if (slot < quads.Length)
        {
            quads[slot] = quad;
        }
    }

    private static bool RowMatches(ReadOnlySpan<TempBlock> row, in TempBlock entry)
    {
        foreach (var cell in row)
        {
            if (!cell.Equals(entry))
            {
                return false;
            }
        }

        return true;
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
