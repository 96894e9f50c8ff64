using System.Numerics;
using Shatterdoll.Engine.Jobs;

namespace Shardwell;

/// <summary>
/// Greedy meshing, one plane per iteration (X + Y + Z + 3 iterations), so large grids spread
/// over many workers. Iterations share <see cref="quads"/> and take slots atomically.
/// </summary>
internal struct VoxelRenderJobParallel : IJobParallelFor, IQuadSink, IQuadJob
{
    /// <summary>Output quads, filled from slot 0 up.</summary>
    public NativeArray<MeshQuad> quads;

    /// <summary>One counter: quads emitted so far (may exceed the array when the reserve is too small).</summary>
    public NativeArray<int> quadIndex;

    /// <summary>Input cells by the grid's index rule; read-only.</summary>
    public NativeArray<TempBlock> blocks;

    /// <summary>Grid extent X, Y, Z; the whole grid is one chunk.</summary>
    public Vector3Int chunkSize;

    /// <summary>Iterations a schedule must run for a grid of <paramref name="size"/>: one per plane of each axis.</summary>
    public static int IterationCount(Vector3Int size) => size.X + size.Y + size.Z + 3;

    /// <summary>
    /// The axis and plane an iteration handles: 0 to X is axis 0, X + 1 to X + Y + 1 axis 1 and
    /// the rest axis 2; the plane runs from -1 (before the first layer) to size - 1.
    /// </summary>
    public static (int Axis, int Plane) GetPlane(int index, Vector3Int size)
    {
        if (index < 0 || index >= IterationCount(size))
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"A grid of {size} has {IterationCount(size)} plane iterations.");
        }

        if (index <= size.X)
        {
            return (0, index - 1);
        }

        if (index <= size.X + size.Y + 1)
        {
            return (1, index - size.X - 2);
        }

        return (2, index - size.X - size.Y - 3);
    }

    public readonly void Execute(int index)
    {
        var (axis, plane) = GetPlane(index, chunkSize);
        using var mask = new NativeArray<TempBlock>(GreedyMesher.MaskLength(chunkSize, axis), Allocator.Temporary);
        var sink = this;
        GreedyMesher.Sweep(ref sink, blocks.AsReadOnlySpan(), chunkSize, axis, plane, mask.AsSpan());
    }

    /// <summary>The input cell at <paramref name="pos"/>.</summary>
    public readonly TempBlock GetBlock(Vector3Int pos) => blocks[VoxelData.Index(pos.X, pos.Y, pos.Z, chunkSize)];

    public readonly void AddToMesh(Vector3 bottomLeft, Vector3 topLeft, Vector3 topRight, Vector3 bottomRight, TempBlock mask) =>
        GreedyMesher.EmitQuad(quads, quadIndex, new MeshQuad(bottomLeft, topLeft, topRight, bottomRight, mask));

    void IQuadJob.Bind(NativeArray<MeshQuad> quads, NativeArray<int> quadIndex, NativeArray<TempBlock> blocks, Vector3Int chunkSize)
    {
        this.quads = quads;
        this.quadIndex = quadIndex;
        this.blocks = blocks;
        this.chunkSize = chunkSize;
    }
}
