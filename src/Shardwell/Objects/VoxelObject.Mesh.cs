using System.Collections;
using System.Globalization;
using Shatterdoll.Engine;
using Shatterdoll.Engine.Jobs;

namespace Shardwell;

public sealed partial class VoxelObject
{
    /// <summary>
    /// Builds a mesh from the working grid on a worker job and installs it in
    /// <paramref name="filter"/> and the model's mesh collider. Waits up to <see cref="loadingTime"/>
    /// frames for the job, then forces it to finish (under <see cref="GameClock.FrameBoundJobs"/>
    /// it always takes the mesh exactly then). <paramref name="forceSafe"/> uses the safe
    /// builder whatever <see cref="generationType"/> says (first builds). A mesh with nothing in
    /// it counts as full destruction; a failed build keeps the previous mesh.
    /// </summary>
    public IEnumerator CreateVoxelMesh(MeshHolder filter, bool forceSafe)
    {
        ArgumentNullException.ThrowIfNull(filter);
        VoxelMeshBuilder current;
        try
        {
            // The collider's hull comes with the mesh, worked out on the worker.
            rebuilder.WithHull = createCollider;
            current = rebuilder.Start(forceSafe ? GenerationType.Safe : generationType, data, arrayLength, allocator, scheduleParallel);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or OverflowException or OutOfMemoryException)
        {
            Log.Error($"Mesh build of '{Name}' could not start: {e.Message}", this);
            yield break;
        }

        // Forced after loadingTime frames; under frame-bound jobs taken exactly then.
        var due = new FrameBudget(World.Clock, loadingTime, forceAtEnd: true);
        while (!due.IsDue(current.IsCompleted()))
        {
            yield return null;
        }

        Mesh? mesh;
        try
        {
            mesh = current.GetVoxelObject(use32BitInt);
        }
        catch (ObjectDisposedException)
        {
            // The object let go of its jobs (destroyed, reset or emptied) while this build waited.
            yield break;
        }
        finally
        {
            rebuilder.Finish(current);
        }

        if (mesh is null)
        {
            yield break;
        }

        var collider = createCollider ? filter.GetComponent<MeshCollider>() : null;
        if (mesh.VertexCount == 0 || mesh.IndexCount == 0)
        {
            onFullyDestructed?.Invoke();
            ForceJobDispose();
            if (destroyWhenFullyDestroyed)
            {
                World.Destroy(SceneObject);
                yield break;
            }

            destructible = false;
            filter.mesh = null;
            if (collider is not null)
            {
                collider.SharedMesh = null;
            }

            yield break;
        }

        filter.mesh = mesh;
        ProcessPivot();
        if (collider is not null)
        {
            collider.SharedMesh = mesh;
        }

        if (debug)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "Finished Building Mesh: verts {0}, triangles {1}, uvs {2}, color {3}", mesh.VertexCount, mesh.IndexCount, mesh.Uv.Length, mesh.Colors.Length), this);
        }

        if (delayRecalculation && activateOnRecalculation is { } pending)
        {
            foreach (var waiting in pending)
            {
                if (SceneObject.IsAlive(waiting))
                {
                    waiting.Node.Root.SceneObject.SetActive(true);
                }
            }

            pending.Clear();
        }
    }

    /// <summary>
    /// Applies <see cref="pivotType"/> once, after the first mesh is installed: the bounding box's
    /// centre (Center) or minimum corner (Min) is moved onto this object's origin.
    /// </summary>
    public void ProcessPivot()
    {
        if (pivotSet || meshFiler is null)
        {
            return;
        }

        pivotSet = true;
        var mesh = meshFiler.mesh;
        if (mesh is null)
        {
            return;
        }

        mesh.RecalculateBounds();
        var bounds = mesh.Bounds;
        System.Numerics.Vector3 p;
        switch (pivotType)
        {
            case PivotType.Center:
                p = bounds.Center;
                break;
            case PivotType.Min:
                p = bounds.Center - bounds.Extents;
                break;
            default:
                return;
        }

        // Put the model's origin where p is now, mirror that offset, and shift back by the drawn
        // placement: point p of the model ends up on this object's origin.
        var model = meshFiler.Node;
        model.Position = model.TransformPoint(p);
        model.LocalPosition = -model.LocalPosition;
        model.LocalPosition += ModelOffset;
    }

    /// <summary>Starts the rebuild routine of the mesh from the working grid.</summary>
    internal void StartRebuild() => recalculationI = StartRoutine(Meter.MeteredRebuild(this, CreateVoxelMesh(meshFiler!, false)));

    /// <summary>A rebuild of the mesh is running (or about to take its mesh).</summary>
    internal bool RebuildPending => recalculationI is { IsDone: false };

    /// <summary>Stops the rebuild in progress, if any, and lets go of every job of this object.</summary>
    public void QuitRecalculation()
    {
        if (recalculationI is { IsDone: false })
        {
            StopRoutine(recalculationI);
            ForceJobDispose();
        }
    }

    /// <summary>
    /// Disposes every job wrapper of this object: the mesh builders, the fragment search and the
    /// collapse search. Each dispose waits for its job and may run again safely; the references stay.
    /// </summary>
    public void ForceJobDispose()
    {
        rebuilder.Dispose();
        fragments.fragmentBuilder?.Dispose();
        collapsing.Dispose();
    }

    protected override void OnDestroy()
    {
        ForceJobDispose();
        rebuilder.ReleaseBuffers();
    }

    protected override void OnApplicationQuit() => ForceJobDispose();
}
