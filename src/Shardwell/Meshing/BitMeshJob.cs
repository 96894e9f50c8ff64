using System.Numerics;
using Shatterdoll.Engine;
using Shatterdoll.Engine.Jobs;

namespace Shardwell;

/// <summary>
/// One bit-row build on a worker, from the cells to the finished mesh arrays, in three parallel
/// steps it schedules and helps with (<see cref="BitMeshStep"/>): the bit rows and colour
/// numbers, the quads of each slice of planes, then, once every slice's
/// count is known and the arrays are sized exactly, each slice's vertices, indices, colours,
/// normals and bounds at its own place, so the quads come out in the sequential sweep's order.
/// The main thread only installs the arrays (and, for a model with a collider, the hull made here). The output's arrays are the job's alone until it is done.
/// </summary>
internal struct BitMeshJob : IJob
{
    public BitMeshPool pool;
    public BitMeshPool.Output output;

    public readonly void Execute()
    {
        var size = pool.Size;
        var step = new BitMeshStep { pool = pool, output = output, phase = BitMeshStep.Phase.Rows };
        if (size.X <= 0 || size.Y <= 0 || size.Z <= 0)
        {
            output.Size(0);
            output.Bounds = default;
            output.Hull = null;
            return;
        }

        var palette = pool.Palette;
        palette.BeginShared();
        pool.Steps.Schedule(step, pool.SlabsAlongZ, 1).Complete();
        if (!palette.EndShared())
        {
            // More colours than the shared table holds: number them here, the slow way.
            var cells = size.X * size.Y * size.Z;
            palette.Number(pool.Cells!.AsReadOnlySpan()[..cells], pool.Numbers!.AsSpan()[..cells]);
        }

        step.phase = BitMeshStep.Phase.Quads;
        var slices = pool.Slices;
        pool.Steps.Schedule(step, pool.SliceCount, 1).Complete();

        var total = 0;
        for (var i = 0; i < pool.SliceCount; i++)
        {
            var slice = slices[i];
            slice.FirstQuad = total;
            total = checked(total + slice.Count);
        }

        step.phase = BitMeshStep.Phase.Arrays;
        step.withUv = output.Size(total);
        pool.Steps.Schedule(step, pool.SliceCount, 1).Complete();

        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        for (var i = 0; i < pool.SliceCount; i++)
        {
            min = Vector3.Min(min, slices[i].Min);
            max = Vector3.Max(max, slices[i].Max);
        }

        output.Bounds = total == 0 ? default : Bounds.FromMinMax(min, max);
        // The collider's hull and mass properties, here rather than on the main thread at install.
        output.Hull = pool.WithHull ? ConvexHull.Of(output.Vertices) : null;
    }
}
