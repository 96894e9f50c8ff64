using Shatterdoll.Engine.Jobs;

namespace Shardwell;

/// <summary>Builds one grid's mesh with <see cref="VoxelRenderJob"/>: one iteration per axis.</summary>
internal sealed class MeshBuilder : VoxelMeshBuilder
{
    private readonly QuadMeshRun<VoxelRenderJob> run;

    public MeshBuilder()
        : this(new QuadMeshRun<VoxelRenderJob>())
    {
    }

    private MeshBuilder(QuadMeshRun<VoxelRenderJob> run)
        : base(run) => this.run = run;

    /// <summary>The job as configured by StartMeshDrawing.</summary>
    internal VoxelRenderJob greedyJob => run.Job;

    /// <summary>Quad slots currently reserved: ceil(meshIndexes.x / 4), grown once if the grid needed more.</summary>
    public int QuadCapacity => run.Capacity;

    /// <summary>
    /// Copies <paramref name="chunk"/> into native buffers and schedules the job: with
    /// <paramref name="parallel"/> the three axes run on separate workers, otherwise one after
    /// another on one worker. <paramref name="meshIndexes"/>.x / 4 quads are reserved (pass 12 per cell).
    /// </summary>
    public void StartMeshDrawing(VoxelData chunk, Vector4Int meshIndexes, Allocator allocator, bool parallel)
    {
        ThrowIfDisposed();
        run.Start(chunk, meshIndexes, allocator, parallel, VoxelRenderJob.IterationCount, 1);
    }

    internal override void Start(VoxelData chunk, Vector4Int meshIndexes, Allocator allocator, bool parallel) =>
        StartMeshDrawing(chunk, meshIndexes, allocator, parallel);
}
