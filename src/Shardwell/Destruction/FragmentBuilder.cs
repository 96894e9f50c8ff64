using System.Numerics;
using Shatterdoll.Engine;
using Shatterdoll.Engine.Jobs;

namespace Shardwell;

/// <summary>
/// Runs one nearest-fragment search (<see cref="FragmentJob"/>) on a worker over a copy of the
/// fragment table's world positions. Protocol: construct (schedules at once), optionally poll
/// <see cref="IsCompleted"/> once per frame, take <see cref="GetFragments"/>, <see cref="Dispose"/>.
/// Owns both native arrays until the result is taken or Dispose runs; finaliser as safety net.
/// </summary>
internal sealed class FragmentBuilder : JobOwner
{
    private readonly FragmentJob job;
    private readonly JobHandle jobHandle;
    private int[]? result;

    /// <summary>
    /// Searches the <paramref name="_getCount"/> fragments of table <paramref name="frag"/> nearest
    /// <paramref name="targetPoint"/> (world space). Null entries and nodes of destroyed objects
    /// are empty places and never chosen.
    /// </summary>
    public FragmentBuilder(Node?[] frag, int _getCount, Vector3 targetPoint)
        : this(PositionsOf(frag), _getCount, targetPoint)
    {
    }

    /// <summary>
    /// Searches the <paramref name="getCount"/> entries of <paramref name="positions"/> (world
    /// space, by table position; <see cref="FragmentJob.EmptyPlace"/> for empty places) nearest
    /// <paramref name="targetPoint"/>.
    /// </summary>
    public FragmentBuilder(ReadOnlySpan<Vector3> positions, int getCount, Vector3 targetPoint)
    {
        if (getCount < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(getCount), getCount, "A fragment search looks for at least 1 fragment.");
        }

        var output = new NativeArray<int>(getCount, Allocator.Persistent, NativeArrayOptions.UninitializedMemory);
        output.AsSpan().Fill(-1);
        job = new FragmentJob
        {
            positions = new NativeArray<Vector3>(positions, Allocator.Persistent),
            outputIndex = output,
            targetPoint = targetPoint,
            getCount = getCount,
        };

        // One batch over the whole table: one worker inserts the fragments in ascending order.
        jobHandle = job.ScheduleSequential(positions.Length);
    }

    /// <summary>The job as scheduled.</summary>
    public FragmentJob fragmentJob => job;

    /// <summary>The scheduled job's handle.</summary>
    public JobHandle handle => jobHandle;

    /// <summary>True once the search has finished (or the builder is disposed); never blocks.</summary>
    public bool IsCompleted() => IsDisposed || jobHandle.IsCompleted;

    /// <summary>
    /// Waits for the search (blocking if it still runs), frees both native arrays and returns the
    /// table positions found, nearest first, -1 in places not filled. Later calls return the same
    /// values again until Dispose; a failure of the job is rethrown.
    /// </summary>
    public int[] GetFragments()
    {
        ThrowIfDisposed();
        if (result is null)
        {
            try
            {
                jobHandle.Complete();
                result = job.outputIndex.ToArray();
            }
            finally
            {
                job.positions?.Dispose();
                job.outputIndex?.Dispose();
            }
        }

        return (int[])result.Clone();
    }

    private static Vector3[] PositionsOf(Node?[] frag)
    {
        ArgumentNullException.ThrowIfNull(frag);
        var positions = new Vector3[frag.Length];
        for (var i = 0; i < frag.Length; i++)
        {
            var node = frag[i];
            positions[i] = node is null || node.SceneObject.IsDestroyed ? FragmentJob.EmptyPlace : node.Position;
        }

        return positions;
    }

    private protected override void ReleaseJob()
    {
        JobWait.CompleteQuietly(jobHandle);
        job.positions?.Dispose();
        job.outputIndex?.Dispose();
    }
}
