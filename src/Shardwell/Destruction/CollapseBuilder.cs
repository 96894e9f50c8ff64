using System.Numerics;
using Shatterdoll.Engine.Jobs;

namespace Shardwell;

/// <summary>
/// Runs one <see cref="CollapseJob"/> on a worker over a copy of a grid's solid flags. Protocol:
/// construct (schedules at once), poll <see cref="IsCompleted"/> once per frame, take
/// <see cref="GetResult"/>, <see cref="Dispose"/>. Owns the job's two native buffers until Dispose;
/// an abandoned builder frees them when finalised.
/// </summary>
internal sealed class CollapseBuilder : JobOwner
{
    private readonly CollapseJob job;
    private readonly JobHandle jobHandle;

    /// <summary>
    /// Schedules the search over <paramref name="v"/> (1 = solid, one entry per cell in flat order)
    /// in a grid of <paramref name="size"/> cells (each component truncated to an integer).
    /// </summary>
    public CollapseBuilder(int[] v, Vector3 size)
    {
        ArgumentNullException.ThrowIfNull(v);
        if (!(size.X >= 0f && size.Y >= 0f && size.Z >= 0f) || size.X >= int.MaxValue || size.Y >= int.MaxValue || size.Z >= int.MaxValue)
        {
            throw new ArgumentOutOfRangeException(nameof(size), size, "Grid extents must be whole numbers from 0 up.");
        }

        var extent = new Vector3Int((int)size.X, (int)size.Y, (int)size.Z);
        if (extent.Volume != v.Length)
        {
            throw new ArgumentException($"The flags hold {v.Length} cells but a {extent.X} x {extent.Y} x {extent.Z} grid has {extent.Volume}; pass the grid's GetVoxels() with its Size.", nameof(v));
        }

        var left = 0;
        foreach (var flag in v)
        {
            if (flag == 1)
            {
                left++;
            }
        }

        job = new CollapseJob
        {
            voxels = new NativeArray<int>(v, Allocator.Persistent),
            sortedVoxels = new NativeList<int>(Allocator.Persistent, left + Math.Min(left, 64)),
            size = extent,
            left = left,
        };
        jobHandle = job.Schedule();
    }

    /// <summary>Schedules the search over the solid cells of <paramref name="grid"/> as they are now.</summary>
    public CollapseBuilder(in VoxelData grid)
        : this(grid.GetVoxels(), grid.Size.ToVector3())
    {
    }

    /// <summary>The job as scheduled.</summary>
    public CollapseJob collapseJob => job;

    /// <summary>The scheduled job's handle.</summary>
    public JobHandle handle => jobHandle;

    /// <summary>True once the job has finished (or the builder is disposed); never blocks.</summary>
    public bool IsCompleted() => IsDisposed || jobHandle.IsCompleted;

    /// <summary>
    /// Waits for the job (blocking if it is still running) and returns a copy of its output; a
    /// failure of the job is rethrown here. Can be called again until Dispose.
    /// </summary>
    public int[] GetResult()
    {
        ThrowIfDisposed();
        jobHandle.Complete();
        return job.sortedVoxels.ToArray();
    }

    private protected override void ReleaseJob()
    {
        JobWait.CompleteQuietly(jobHandle);
        job.voxels?.Dispose();
        job.sortedVoxels?.Dispose();
    }
}
