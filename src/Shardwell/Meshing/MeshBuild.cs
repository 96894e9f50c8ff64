using Shatterdoll.Engine;
using Shatterdoll.Engine.Jobs;

namespace Shardwell;

/// <summary>
/// The buffers and job of one mesh build, behind the builder the caller holds. Taking the mesh
/// and releasing follow one protocol for every job variant: wait, free the input, build, and on
/// any failure free the output, log the build error and give no mesh.
/// </summary>
internal abstract class MeshBuild
{
    private bool released;

    public JobHandle Handle;

    public bool Started { get; protected set; }

    /// <summary>True once the job's output is complete; never blocks.</summary>
    public abstract bool IsCompleted();

    /// <summary>Waits for every quad, frees the input cells and builds the mesh; null after logging the build error.</summary>
    public Mesh? TakeMesh(bool use32BitInt)
    {
        if (!Started)
        {
            throw new InvalidOperationException("Call StartMeshDrawing before GetVoxelObject.");
        }

        try
        {
            Complete();
        }
#pragma warning disable CA1031 // A failed build is logged and the owner keeps its previous mesh.
        catch (Exception error)
#pragma warning restore CA1031
        {
            ReleaseOutput();
            MeshAssembly.ReportFailure(error);
            return null;
        }

        ReleaseInput();
        return TryBuildMesh(use32BitInt);
    }

    /// <summary>The mesh from the job's output; null after freeing the output and logging the build error.</summary>
    public Mesh? TryBuildMesh(bool use32BitInt)
    {
        try
        {
            return BuildMesh(use32BitInt);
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

    /// <summary>Waits for the job, then frees whatever is still allocated; later calls do nothing.</summary>
    public void Release()
    {
        if (released)
        {
            return;
        }

        released = true;
        JobWait.CompleteQuietly(Handle);
        ReleaseInput();
        ReleaseOutput();
    }

    /// <summary>Ready for another build once this one is taken or released (its job is over).</summary>
    protected void Reopen()
    {
        JobWait.CompleteQuietly(Handle);
        Handle = default;
        Started = false;
        released = false;
    }

    protected void CheckNotStarted()
    {
        if (Started)
        {
            throw new InvalidOperationException("A mesh builder builds one grid only; make a new builder for the next build.");
        }
    }

    /// <summary>Blocks until the output is complete; rethrows a job failure.</summary>
    protected abstract void Complete();

    protected abstract Mesh BuildMesh(bool use32BitInt);

    protected abstract void ReleaseInput();

    protected abstract void ReleaseOutput();
}
