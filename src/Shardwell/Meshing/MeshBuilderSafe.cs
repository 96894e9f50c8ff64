using System.Numerics;
using Shatterdoll.Engine;
using Shatterdoll.Engine.Jobs;

namespace Shardwell;

/// <summary>
/// Builds one grid's mesh with <see cref="VoxelRenderJobSafe"/>: one job on one worker writing
/// growable lists, so any grid fits. Used for first builds and debris. Protocol as for
/// <see cref="MeshBuilder"/>; owns its buffers until Dispose, finaliser as safety net.
/// </summary>
public sealed class MeshBuilderSafe : IDisposable
{
    private VoxelRenderJobSafe job;
    private JobHandle jobHandle;
    private bool started;
    private bool disposed;

    ~MeshBuilderSafe()
    {
        if (!disposed)
        {
#if DEBUG
            Log.Warning("MeshBuilderSafe was never disposed; the finaliser released its buffers. Dispose builders once the mesh is taken.");
#endif
            Release();
        }
    }

    /// <summary>The job as configured by StartMeshDrawing.</summary>
    public VoxelRenderJobSafe greedyJob => job;

    /// <summary>The scheduled job's handle; the default (completed) handle before StartMeshDrawing.</summary>
    public JobHandle handle => jobHandle;

    /// <summary>Copies <paramref name="chunk"/> into native buffers and schedules the single job.</summary>
    public void StartMeshDrawing(VoxelData chunk, Allocator allocator)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (started)
        {
            throw new InvalidOperationException("A mesh builder builds one grid only; make a new builder for the next build.");
        }

        MeshAssembly.CheckGrid(chunk, nameof(chunk));
        started = true;
        var blocks = new NativeArray<TempBlock>(chunk.Blocks.Length, allocator, NativeArrayOptions.UninitializedMemory);
        MeshAssembly.CullVoxels(chunk, blocks.AsSpan());
        job = new VoxelRenderJobSafe
        {
            vertices = new NativeList<Vector3>(allocator),
            triangles = new NativeList<int>(allocator),
            uvs = new NativeList<Vector2>(allocator),
            colors = new NativeList<Color>(allocator),
            blocks = blocks,
            modelSize = chunk.Size,
        };
        jobHandle = job.Schedule();
    }

    /// <summary>One block per cell, flat: solid cells as (colour, 1, 0), empty cells all zero.</summary>
    public void CullVoxels(VoxelData chunk, out TempBlock[] result)
    {
        MeshAssembly.CheckGrid(chunk, nameof(chunk));
        result = new TempBlock[chunk.Blocks.Length];
        MeshAssembly.CullVoxels(chunk, result);
    }

    /// <summary>True once the job has finished; never blocks.</summary>
    public bool IsCompleted() => disposed || jobHandle.IsCompleted;

    /// <summary>
    /// Waits for the job (blocking if it is still running), frees the input cells and builds the
    /// mesh; null after logging the build error if that fails.
    /// </summary>
    public Mesh? GetVoxelObject(bool use32BitInt)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (!started)
        {
            throw new InvalidOperationException("Call StartMeshDrawing before GetVoxelObject.");
        }

        try
        {
            jobHandle.Complete();
        }
#pragma warning disable CA1031 // A failed build is logged and the owner keeps its previous mesh.
        catch (Exception error)
#pragma warning restore CA1031
        {
            ReleaseOutput();
            MeshAssembly.ReportFailure(error);
            return null;
        }

        job.blocks?.Dispose();
        return BuildMesh(use32BitInt);
    }

    /// <summary>Copies the four lists into a mesh (32-bit indices when asked); null after logging the build error.</summary>
    public Mesh? BuildMesh(bool use32BitInt)
    {
        try
        {
            if (job.vertices is not { IsCreated: true })
            {
                throw new InvalidOperationException("The output lists are gone; build the mesh before disposing the builder.");
            }

            return MeshAssembly.Create(job.vertices.ToArray(), job.triangles.ToArray(), job.colors.ToArray(), job.uvs.ToArray(), use32BitInt);
        }
#pragma warning disable CA1031 // A failed build is logged and the owner keeps its previous mesh.
        catch (Exception error)
#pragma warning restore CA1031
        {
            ReleaseOutput();
            MeshAssembly.ReportFailure(error);
            return null;
        }
    }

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
        try
        {
            jobHandle.Complete();
        }
#pragma warning disable CA1031 // The owner dropped this build; a job failure has nothing left to spoil.
        catch (Exception)
#pragma warning restore CA1031
        {
        }

        job.blocks?.Dispose();
        ReleaseOutput();
    }

    private void ReleaseOutput()
    {
        job.vertices?.Dispose();
        job.triangles?.Dispose();
        job.uvs?.Dispose();
        job.colors?.Dispose();
    }
}
