using Shatterdoll.Engine.Jobs;

namespace Shardwell;

/// <summary>Builds one grid's mesh with <see cref="VoxelRenderJobParallel"/>: one iteration per plane.</summary>
internal sealed class MeshBuilderParallel : VoxelMeshBuilder
{
    private const int PlanesPerBatch = 64;
    private readonly QuadMeshRun<VoxelRenderJobParallel> run;

    public MeshBuilderParallel()
        : this(new QuadMeshRun<VoxelRenderJobParallel>())
    {
    }

    private MeshBuilderParallel(QuadMeshRun<VoxelRenderJobParallel> run)
        : base(run) => this.run = run;

    /// <summary>The job as configured by StartMeshDrawing.</summary>
    internal VoxelRenderJobParallel greedyJob => run.Job;

    /// <summary>Quad slots currently reserved: ceil(meshIndexes.x / 4), grown once if the grid needed more.</summary>
    public int QuadCapacity => run.Capacity;

    /// <summary>
    /// Copies <paramref name="chunk"/> into native buffers and schedules the job: with
    /// <paramref name="parallel"/> the planes spread over workers in batches of 64, otherwise they
    /// run one after another on one worker. <paramref name="meshIndexes"/>.x / 4 quads are reserved.
    /// </summary>
    public void StartMeshDrawing(VoxelData chunk, Vector4Int meshIndexes, Allocator allocator, bool parallel)
    {
        ThrowIfDisposed();
        run.Start(chunk, meshIndexes, allocator, parallel, VoxelRenderJobParallel.IterationCount(chunk.Size), PlanesPerBatch);
    }

    internal override void Start(VoxelData chunk, Vector4Int meshIndexes, Allocator allocator, bool parallel) =>
        StartMeshDrawing(chunk, meshIndexes, allocator, parallel);
}
