using System.Globalization;
using Shatterdoll.Engine;
using Shatterdoll.Engine.Jobs;

namespace Shardwell;

/// <summary>
/// Collapse: once no hit is in flight, a worker splits what is left of a voxel object's model into
/// face-connected parts; the largest stays the model and every other part falls off as debris.
/// </summary>
internal sealed class VoxelCollapse(VoxelObject owner)
{
    /// <summary>The running search, disposed with the object's other jobs.</summary>
    internal CollapseBuilder? collapseBuilder;

    /// <summary>A hit asked for a search, which starts once no hit is in flight.</summary>
    internal bool needsCollapsing;

    /// <summary>A search is running.</summary>
    internal bool activeCollapsing;

    private FrameBudget collapseDue;

    /// <summary>One frame of the owner: starts a search when one is due, takes a finished one.</summary>
    public void Update()
    {
        if (!owner.collapse && !activeCollapsing)
        {
            return;
        }

        var data = owner.Data;
        if (owner.collapse && needsCollapsing && !activeCollapsing && owner.DestructionCount == 0 && data.Blocks is not null)
        {
            needsCollapsing = false;
            collapseBuilder = new CollapseBuilder(data.GetVoxels(), owner.Length.ToVector3());
            // Free-running, the search is taken whenever it is done and never waited for; under
            // frame-bound jobs exactly loadingTime frames after it started.
            collapseDue = new FrameBudget(owner.World.Clock, owner.loadingTime, forceAtEnd: false);
            activeCollapsing = true;
        }

        if (!activeCollapsing)
        {
            return;
        }

        var search = collapseBuilder;
        if (search is null || search.IsDisposed)
        {
            // The object let go of its jobs meanwhile (emptied or reset): that search is void.
            collapseBuilder = null;
            activeCollapsing = false;
            return;
        }

        if (!collapseDue.IsDue(search.IsCompleted()))
        {
            return;
        }

        int[] result;
        try
        {
            result = search.GetResult();
        }
        finally
        {
            search.Dispose();
            if (ReferenceEquals(collapseBuilder, search))
            {
                collapseBuilder = null;
            }

            activeCollapsing = false;
        }

        ProcessCollapse(result);
    }

    /// <summary>Disposes the search in flight, if any, waiting for its job; the reference stays.</summary>
    public void Dispose() => collapseBuilder?.Dispose();

    /// <summary>Forgets every search, asked for or running (the owner was reset and its jobs let go).</summary>
    public void Forget()
    {
        collapseBuilder = null;
        activeCollapsing = false;
        needsCollapsing = false;
    }

    // Clears and drops every part but the largest, then rebuilds the model from what stays.
    private void ProcessCollapse(int[] result)
    {
        if (owner.debug)
        {
            Log.Info("Collapsing job finished, result/original length: " + result.Length.ToString(CultureInfo.InvariantCulture) + ", " + owner.GetVoxelCount().ToString(CultureInfo.InvariantCulture), owner);
        }

        var parts = CollapseResult.FromSequence(result);
        var data = owner.Data;
        if (!parts.HasParts || owner.MeshFiler is null || data.Blocks is null)
        {
            return;
        }

        foreach (var part in parts.Detached)
        {
            // Colours as the cells are now, before they are cleared.
            var voxels = DebrisVoxels.FromCells(data, part);
            DebrisVoxels.Clear(data, part);
            if (owner.physicsOnCollapse && owner.collapsePhysicsLimit < part.Length)
            {
                owner.BecomeBody();
            }

            if (owner.debug)
            {
                Log.Info("Removed " + part.Length.ToString(CultureInfo.InvariantCulture) + " voxels using collapsing", owner);
            }

            var debris = owner.Debris.Create(voxels, VoxelObject.CollapsedSuffix, System.Numerics.Vector3.Zero);
            owner.ShowAfterRebuild(debris);
        }

        owner.QuitRecalculation();
        owner.StartRebuild();
    }
}
