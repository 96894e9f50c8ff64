using Shatterdoll.Engine;

namespace Shardwell;

/// <summary>
/// The one owner of a worker job and its native buffers (mesh, fragment and collapse builders):
/// a disposed flag, a Dispose that waits for the job and frees what is still allocated, and the
/// finaliser as a safety net for an owner that was dropped without Dispose.
/// </summary>
public abstract class JobOwner : IDisposable
{
    private bool disposed;

    private protected JobOwner()
    {
    }

    ~JobOwner()
    {
        if (!disposed)
        {
#if DEBUG
            Log.Warning(GetType().Name + " was never disposed; the finaliser released its buffers. Dispose builders once the result is taken.");
#endif
            Release();
        }
    }

    /// <summary>True once Dispose has run.</summary>
    public bool IsDisposed => disposed;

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

    /// <summary>Waits for the job and frees every buffer still allocated; runs once, from Dispose or the finaliser.</summary>
    private protected abstract void ReleaseJob();

    /// <summary>Makes a disposed owner usable again (its job is over and its buffers are released or kept by a pool).</summary>
    private protected void Revive()
    {
        if (disposed)
        {
            disposed = false;
            GC.ReRegisterForFinalize(this);
        }
    }

    private protected void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(disposed, this);

    private void Release()
    {
        disposed = true;
        ReleaseJob();
    }
}
