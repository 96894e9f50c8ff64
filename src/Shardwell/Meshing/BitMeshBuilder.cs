using Shatterdoll.Engine.Jobs;

namespace Shardwell;

/// <summary>
/// Builds a grid's mesh with the bit-row mesher (<see cref="BitColumnMesher"/>): the same mesh
/// as the sweep builders, spread over the workers, which also write the mesh arrays, so taking
/// the mesh costs the main thread almost nothing. Its buffers come from a pool the owner keeps
/// between builds, so a rebuild of the same size allocates nothing; a disposed builder can be
/// made ready for the next build (<see cref="Reuse"/>) by an owner that knows nobody else holds it.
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

    /// <summary>Makes this disposed builder a fresh one for another build over the same pool.</summary>
    public void Reuse()
    {
        Revive();
        run.Reuse();
    }

    /// <summary>The job takes no reserve, allocator or spread: it sizes itself and spreads over the workers.</summary>
    internal override void Start(VoxelData chunk, Vector4Int meshIndexes, Allocator allocator, bool parallel) => StartMeshDrawing(chunk);
}
