using System.Globalization;
using Shatterdoll.Engine;
using Shatterdoll.Engine.Jobs;

namespace Shardwell;

// Collapse: once no hit is in flight, a worker splits what is left of the model into
// face-connected parts; the largest stays the model and every other part falls off as debris.
public sealed partial class VoxelObject
{
    private FrameBudget collapseDue;

    protected override void Update()
    {
        if (!collapse && !activeCollapsing)
        {
            return;
        }

        if (collapse && needsCollapsing && !activeCollapsing && destructionCount == 0 && data.Blocks is not null)
        {
            needsCollapsing = false;
            collapseBuilder = new CollapseBuilder(data.GetVoxels(), length.ToVector3());
            // Free-running, the search is taken whenever it is done and never waited for; under
            // frame-bound jobs exactly loadingTime frames after it started.
            collapseDue = new FrameBudget(World.Clock, loadingTime, forceAtEnd: false);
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

    // Clears and drops every part but the largest, then rebuilds the model from what stays.
    private void ProcessCollapse(int[] result)
    {
        if (debug)
        {
            Log.Info("Collapsing job finished, result/original length: " + result.Length.ToString(CultureInfo.InvariantCulture) + ", " + GetVoxelCount().ToString(CultureInfo.InvariantCulture), this);
        }

        var parts = CollapseResult.FromSequence(result);
        if (!parts.HasParts || meshFiler is null || data.Blocks is null)
        {
            return;
        }

        foreach (var part in parts.Detached)
        {
            // Colours as the cells are now, before they are cleared.
            var voxels = DebrisVoxels.FromCells(data, part);
            DebrisVoxels.Clear(data, part);
            if (!activeRb && physicsOnCollapse && collapsePhysicsLimit < part.Length)
            {
                activeRb = true;
                TurnIntoBody();
            }

            if (debug)
            {
                Log.Info("Removed " + part.Length.ToString(CultureInfo.InvariantCulture) + " voxels using collapsing", this);
            }

            var debris = CreateDebris(voxels, CollapsedSuffix, System.Numerics.Vector3.Zero);
            if (delayRecalculation)
            {
                (activateOnRecalculation ??= []).Add(debris);
            }
        }

        QuitRecalculation();
        recalculationI = StartRoutine(CreateVoxelMesh(meshFiler, false));
    }
}
