using Shatterdoll.Engine;
using Shatterdoll.Engine.Jobs;

namespace Shardwell;

/// <summary>
/// One build of a quad job: its buffers, its schedule and the growth step. The reserve the
/// caller asks for can be too small (a lone voxel needs 6 quads, a checkerboard nearly 3 per
/// cell plus the border); the job then only counts the quads past the end, and this run
/// re-meshes once into an array of exactly that count, so no quad is lost or written out of bounds.
/// </summary>
internal sealed class QuadMeshRun<TJob> : MeshBuild
    where TJob : struct, IJobParallelFor, IQuadJob
{
    private NativeArray<MeshQuad>? quads;
    private NativeArray<int>? quadIndex;
    private NativeArray<TempBlock>? blocks;
    private Vector3Int size;
    private Allocator allocator;
    private int iterations;
    private int batchSize;
    private bool parallel;
    private bool grown;

    public TJob Job;

    /// <summary>Slots in the current quad array.</summary>
    public int Capacity => quads?.Length ?? 0;

    public void Start(VoxelData chunk, Vector4Int meshIndexes, Allocator allocator, bool parallel, int iterations, int batchSize)
    {
        CheckNotStarted();
        MeshAssembly.CheckGrid(chunk, nameof(chunk));
        if (meshIndexes.X < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(meshIndexes), meshIndexes, "meshIndexes.x must not be negative; pass 12 per grid cell.");
        }

        Started = true;
        this.allocator = allocator;
        this.parallel = parallel;
        this.iterations = iterations;
        this.batchSize = batchSize;
        size = chunk.Size;
        quads = new NativeArray<MeshQuad>((int)((meshIndexes.X + 3L) / 4), allocator);
        quadIndex = new NativeArray<int>(1, allocator);
        blocks = new NativeArray<TempBlock>(chunk.Blocks.Length, allocator, NativeArrayOptions.UninitializedMemory);
        MeshAssembly.CullVoxels(chunk, blocks.AsSpan());
        Job.Bind(quads, quadIndex, blocks, size);
        Schedule();
    }

    /// <summary>True once the quads are all in; a finished run that ran out of room is rescheduled first.</summary>
    public override bool IsCompleted()
    {
        if (!Handle.IsCompleted)
        {
            return false;
        }

        if (NeedsGrowth)
        {
            Grow();
            Schedule();
            return false;
        }

        return true;
    }

    protected override void Complete()
    {
        Handle.Complete();
        if (NeedsGrowth)
        {
            Grow();
            Schedule();
            Handle.Complete();
        }
    }

    protected override Mesh BuildMesh(bool use32BitInt)
    {
        if (quads is not { IsCreated: true } || quadIndex is not { IsCreated: true })
        {
            throw new InvalidOperationException("The quad buffers are gone; build the mesh before disposing the builder.");
        }

        var count = quadIndex[0];
        if (count > quads.Length)
        {
            throw new InvalidOperationException($"The job emitted {count} quads into {quads.Length} slots; wait for the builder to complete first.");
        }

        return MeshAssembly.FromQuads(quads.AsReadOnlySpan()[..count], use32BitInt);
    }

    protected override void ReleaseInput() => blocks?.Dispose();

    protected override void ReleaseOutput()
    {
        quads?.Dispose();
        quadIndex?.Dispose();
    }

    private bool NeedsGrowth => !grown && quads is { IsCreated: true } && quadIndex is { IsCreated: true } && quadIndex[0] > quads.Length;

    private void Grow()
    {
        grown = true;
        var needed = quadIndex![0];
        quads!.Dispose();
        quads = new NativeArray<MeshQuad>(needed, allocator);
        quadIndex[0] = 0;
        Job.Bind(quads, quadIndex, blocks!, size);
    }

    private void Schedule() =>
        Handle = parallel ? Job.Schedule(iterations, batchSize) : Job.ScheduleSequential(iterations);
}
