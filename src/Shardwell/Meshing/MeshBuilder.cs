using Shatterdoll.Engine;
using Shatterdoll.Engine.Jobs;

namespace Shardwell;

/// <summary>
/// Builds one grid's mesh with <see cref="VoxelRenderJob"/> (one iteration per axis) on worker
/// threads. Protocol: StartMeshDrawing, poll IsCompleted once per frame, GetVoxelObject, Dispose.
/// Owns every native buffer of the build until Dispose; an abandoned builder frees them when finalised.
/// </summary>
public sealed class MeshBuilder : IDisposable
{
    private readonly QuadMeshRun<VoxelRenderJob> run = new();
    private bool disposed;

    ~MeshBuilder()
    {
        if (!disposed)
        {
#if DEBUG
            Log.Warning("MeshBuilder was never disposed; the finaliser released its buffers. Dispose builders once the mesh is taken.");
#endif
            Release();
        }
    }

    /// <summary>The job as configured by StartMeshDrawing.</summary>
    public VoxelRenderJob greedyJob => run.Job;

    /// <summary>The scheduled job's handle; the default (completed) handle before StartMeshDrawing.</summary>
    public JobHandle handle => run.Handle;

    /// <summary>Quad slots currently reserved: ceil(meshIndexes.x / 4), grown once if the grid needed more.</summary>
    public int QuadCapacity => run.Capacity;

    /// <summary>
    /// Copies <paramref name="chunk"/> into native buffers and schedules the job: with
    /// <paramref name="parallel"/> the three axes run on separate workers, otherwise one after another
    /// on one worker. <paramref name="meshIndexes"/>.x reserves x / 4 quads (pass 12 per cell).
    /// </summary>
    public void StartMeshDrawing(VoxelData chunk, Vector4Int meshIndexes, Allocator allocator, bool parallel)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        run.Start(chunk, meshIndexes, allocator, parallel, VoxelRenderJob.IterationCount, 1);
    }

    /// <summary>One block per cell, flat: solid cells as (colour, 1, 0), empty cells all zero.</summary>
    public void CullVoxels(VoxelData chunk, out TempBlock[] result)
    {
        MeshAssembly.CheckGrid(chunk, nameof(chunk));
        result = new TempBlock[chunk.Blocks.Length];
        MeshAssembly.CullVoxels(chunk, result);
    }

    /// <summary>True once the job has finished; never blocks.</summary>
    public bool IsCompleted() => disposed || run.IsCompleted();

    /// <summary>
    /// Waits for the job (blocking if it is still running), frees the input cells and builds the
    /// mesh; null after logging the build error if that fails.
    /// </summary>
    public Mesh? GetVoxelObject(bool use32BitInt)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        return run.TakeMesh(use32BitInt);
    }

    /// <summary>Turns the quads into a mesh (32-bit indices when asked); null after logging the build error.</summary>
    public Mesh? BuildMesh(bool use32BitInt) => run.TryBuildMesh(use32BitInt);

    /// <summary>Waits for the job, frees every buffer still allocated; safe to call again.</summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        Release();
        GC.SuppressFinalize(this);
    }

    private void Release()
    {
        disposed = true;
        run.Release();
    }
}
