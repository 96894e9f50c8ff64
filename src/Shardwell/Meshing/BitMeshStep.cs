using Shatterdoll.Engine.Jobs;

namespace Shardwell;

/// <summary>
/// One parallel step of a bit-row build, one iteration per piece of work: the shared bit rows
/// and the colour numbers (by slabs of z layers), the quads (by slices of planes; a slice of
/// axis 1 makes that axis's rows for its own layers first) or the mesh arrays (by the same
/// slices, each at its own place). Pieces of a step never write the same memory (the palette
/// they share takes its new colours atomically).
/// </summary>
internal struct BitMeshStep : IJobParallelFor
{
    public BitMeshPool pool;
    public BitMeshPool.Output output;
    public Phase phase;
    public bool withUv;

    internal enum Phase
    {
        Rows,
        Quads,
        Arrays,
    }

    public readonly void Execute(int index)
    {
        var size = pool.Size;
        switch (phase)
        {
            case Phase.Rows:
                {
                    var (z0, z1) = Slab(size.Z, pool.SlabsAlongZ, index);
                    BitColumnMesher.FillRows(pool.Cells!.AsReadOnlySpan(), size, pool.Solid!.AsSpan(), pool.Palette, pool.Numbers!.AsSpan(), z0, z1);
                    break;
                }

            case Phase.Quads:
                {
                    var slice = pool.Slices[index];
                    var sink = slice.AsSink();
                    var solid = pool.Solid!.AsSpan();
                    var numbers = pool.Numbers!.AsReadOnlySpan();
                    if (slice.Axis == 1)
                    {
                        // Axis 1's rows are this slice's own: the layers its planes lie between.
                        var first = Math.Max(slice.FirstPlane, 0);
                        var end = Math.Min(slice.EndPlane + 1, size.Y);
                        BitColumnMesher.Axis1Rows(solid, size, first, end, slice.Layers);
                        BitColumnMesher.Planes(ref sink, numbers, pool.Palette, size, slice.Layers, first, 1, slice.FirstPlane, slice.EndPlane, slice.Faces);
                    }
                    else
                    {
                        BitColumnMesher.Planes(ref sink, numbers, pool.Palette, size, BitColumnMesher.SharedRows(solid, size, slice.Axis), 0, slice.Axis, slice.FirstPlane, slice.EndPlane, slice.Faces);
                    }

                    break;
                }

            default:
                {
                    var slice = pool.Slices[index];
                    BitQuadWriter.Write(slice.Quads, slice.FirstQuad, pool.Palette.Colours, output, withUv, out var min, out var max);
                    slice.Min = min;
                    slice.Max = max;
                    break;
                }
        }
    }

    /// <summary>Piece <paramref name="index"/> of <paramref name="pieces"/> nearly equal runs of 0 to <paramref name="length"/> - 1.</summary>
    public static (int First, int End) Slab(int length, int pieces, int index) =>
        ((int)((long)length * index / pieces), (int)((long)length * (index + 1) / pieces));
}
