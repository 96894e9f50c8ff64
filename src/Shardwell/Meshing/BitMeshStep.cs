using Shatterdoll.Engine.Jobs;

namespace Shardwell;

/// <summary>
/// One parallel step of a bit-row build, one iteration per piece of work: the bit rows and the
/// colour numbers (by slabs of cell layers), the quads (by slices of planes) or the mesh arrays
/// (by the same slices, each at its own place). Pieces of a step never write the same memory
/// (the palette they share takes its new colours atomically).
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
                    var slabs = pool.SlabsAlongZ;
                    var cells = pool.Cells!.AsReadOnlySpan();
                    var solid = pool.Solid!.AsSpan();
                    if (index < slabs)
                    {
                        var (z0, z1) = Slab(size.Z, slabs, index);
                        BitColumnMesher.FillRowsAlongX(cells, size, solid, z0, z1);
                        var layer = size.X * size.Y;
                        pool.Palette.NumberShared(cells.Slice(z0 * layer, (z1 - z0) * layer), pool.Numbers!.AsSpan().Slice(z0 * layer, (z1 - z0) * layer));
                    }
                    else
                    {
                        var (y0, y1) = Slab(size.Y, pool.SlabsAlongY, index - slabs);
                        BitColumnMesher.FillRowsAlongZ(cells, size, solid, y0, y1);
                    }

                    break;
                }

            case Phase.Quads:
                {
                    var slice = pool.Slices[index];
                    var sink = slice.AsSink();
                    BitColumnMesher.Planes(ref sink, pool.Numbers!.AsReadOnlySpan(), pool.Palette, size, pool.Solid!.AsReadOnlySpan(), slice.Axis, slice.FirstPlane, slice.EndPlane, slice.Below, slice.Above);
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
