using System.Numerics;
using Shatterdoll.Engine.Jobs;

namespace Shardwell;

/// <summary>
/// Greedy meshing, one whole axis per iteration (3 iterations: axis 0, 1, 2). Iterations may
/// run at once; they share <see cref="quads"/> and take slots atomically from <see cref="quadIndex"/>.
/// </summary>
internal struct VoxelRenderJob : IJobParallelFor, IQuadSink, IQuadJob
{
    /// <summary>Output quads, filled from slot 0 up.</summary>
    public NativeArray<MeshQuad> quads;

    /// <summary>One counter: quads emitted so far (may exceed the array when the reserve is too small).</summary>
    public NativeArray<int> quadIndex;

    /// <summary>Input cells by the grid's index rule; read-only.</summary>
    public NativeArray<TempBlock> blocks;

    /// <summary>Grid extent X, Y, Z; the whole grid is one chunk.</summary>
    public Vector3Int chunkSize;

    /// <summary>The number of iterations a schedule must run.</summary>
    public const int IterationCount = 3;

    public readonly void Execute(int index)
    {
        if ((uint)index >= IterationCount)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, "The per-axis job runs iterations 0, 1 and 2 only.");
        }

        var cells = blocks.AsReadOnlySpan();
        using var mask = new NativeArray<TempBlock>(GreedyMesher.MaskLength(chunkSize, index), Allocator.Temporary);
        var maskSpan = mask.AsSpan();
        var sink = this;
        for (var s = -1; s < chunkSize[index]; s++)
        {
            GreedyMesher.Sweep(ref sink, cells, chunkSize, index, s, maskSpan);
        }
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
