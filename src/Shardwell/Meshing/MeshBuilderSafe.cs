using Shatterdoll.Engine.Jobs;

namespace Shardwell;

/// <summary>
/// Builds one grid's mesh with <see cref="VoxelRenderJobSafe"/>: one job on one worker writing
/// growable lists, so any grid fits. Used for first builds and debris.
/// </summary>
public sealed class MeshBuilderSafe : VoxelMeshBuilder
{
    private readonly SafeMeshRun run;

    public MeshBuilderSafe()
        : this(new SafeMeshRun())
    {
    }

    private MeshBuilderSafe(SafeMeshRun run)
        : base(run) => this.run = run;

    /// <summary>The job as configured by StartMeshDrawing.</summary>
    internal VoxelRenderJobSafe greedyJob => run.Job;

    /// <summary>Copies <paramref name="chunk"/> into native buffers and schedules the single job.</summary>
    public void StartMeshDrawing(VoxelData chunk, Allocator allocator)
    {
        ThrowIfDisposed();
        run.Start(chunk, allocator);
    }

    /// <summary>The single job needs no reserved quads and runs on one worker whatever is asked.</summary>
    internal override void Start(VoxelData chunk, Vector4Int meshIndexes, Allocator allocator, bool parallel) =>
        StartMeshDrawing(chunk, allocator);
}
