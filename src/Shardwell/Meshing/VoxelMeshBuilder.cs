using Shatterdoll.Engine;
using Shatterdoll.Engine.Jobs;

namespace Shardwell;

/// <summary>
/// What the three mesh builders share. Protocol: StartMeshDrawing, poll <see cref="IsCompleted"/>
/// once per frame, <see cref="GetVoxelObject"/>, <see cref="Dispose"/>. A builder owns every
/// native buffer of its build until Dispose; an abandoned builder frees them when finalised.
/// </summary>
public abstract class VoxelMeshBuilder : JobOwner
{
    private readonly MeshBuild run;

    private protected VoxelMeshBuilder(MeshBuild run) => this.run = run;

    /// <summary>The scheduled job's handle; the default (completed) handle before StartMeshDrawing.</summary>
    public JobHandle handle => run.Handle;

    /// <summary>One block per cell, flat: solid cells as (colour, 1, 0), empty cells all zero.</summary>
    internal void CullVoxels(VoxelData chunk, out TempBlock[] result)
    {
        MeshAssembly.CheckGrid(chunk, nameof(chunk));
        result = new TempBlock[chunk.Blocks.Length];
        MeshAssembly.CullVoxels(chunk, result);
    }

    /// <summary>
    /// Starts the build of <paramref name="chunk"/> with what this builder takes of the settings:
    /// the quads to reserve (12 per cell in <paramref name="meshIndexes"/>.x), the allocator and
    /// whether the job may spread over workers.
    /// </summary>
    internal abstract void Start(VoxelData chunk, Vector4Int meshIndexes, Allocator allocator, bool parallel);

    /// <summary>True once the job has finished (and after Dispose); never blocks.</summary>
    public bool IsCompleted() => IsDisposed || run.IsCompleted();

    /// <summary>
    /// Despite its name, gives the mesh (not an object).
    /// Waits for the job (blocking if it is still running), frees the input cells and builds the
    /// mesh with 32-bit indices when <paramref name="use32BitInt"/>, else 16-bit; null after logging
    /// the build error if that fails.
    /// </summary>
    public Mesh? GetVoxelObject(bool use32BitInt)
    {
        ThrowIfDisposed();
        return run.TakeMesh(use32BitInt);
    }

    /// <summary>Turns the job's output into a mesh; null after logging the build error.</summary>
    public Mesh? BuildMesh(bool use32BitInt)
    {
        ThrowIfDisposed();
        return run.TryBuildMesh(use32BitInt);
    }

    private protected override void ReleaseJob() => run.Release();
}
