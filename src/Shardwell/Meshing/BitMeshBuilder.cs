using Shatterdoll.Engine.Jobs;

namespace Shardwell;

/// <summary>
/// Builds a grid's mesh with the bit-row mesher (<see cref="BitColumnMesher"/>): the same mesh
/// as the sweep builders, on one worker, which also writes the mesh arrays, so taking the mesh
/// costs the main thread almost nothing. Its buffers come from a pool the owner keeps between
/// builds, so a rebuild of the same size allocates no buffers at all.
/// </summary>
internal sealed class BitMeshBuilder : VoxelMeshBuilder
{
    private readonly BitMeshRun run;

    public BitMeshBuilder(BitMeshPool pool)
        : this(new BitMeshRun(pool))
    {
    }

    private BitMeshBuilder(BitMeshRun run)
        : base(run) => this.run = run;

    /// <summary>Copies <paramref name="chunk"/> into the pool's buffers and schedules the job.</summary>
    public void StartMeshDrawing(VoxelData chunk)
    {
        ThrowIfDisposed();
        run.Start(chunk);
    }

    /// <summary>The one job takes no reserve, allocator or spread: it fits any grid on one worker.</summary>
    internal override void Start(VoxelData chunk, Vector4Int meshIndexes, Allocator allocator, bool parallel) => StartMeshDrawing(chunk);
}
