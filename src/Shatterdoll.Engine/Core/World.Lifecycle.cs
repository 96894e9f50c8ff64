using System.Buffers;

namespace Shatterdoll.Engine;

public sealed partial class World
{
    private readonly List<SceneObject> pendingWake = [];
    private readonly List<Component> startQueue = [];
    private readonly List<SceneObject> destroyAtEndOfFrame = [];
    private readonly List<Component> destroyComponentsAtEndOfFrame = [];
    private readonly List<(float At, object Target)> delayedDestroys = [];
    private readonly List<SceneObject> destroyingObjects = [];
    private readonly List<Component> destroyingComponents = [];
    private readonly Stack<List<SceneObject>> subtreeLists = new();
    private int suspendDepth;
    private int destroyedSinceCompaction;

    /// <summary>
    /// Holds back the creation and enable hooks of everything created or activated inside the
    /// scope, then runs them in creation order when the scope ends: a copied template or a loaded
    /// scene wakes only once it is complete.
    /// </summary>
    public IDisposable SuspendActivation()
    {
        suspendDepth++;
        return new ResumeScope(this);
    }

    /// <summary>Marks a top-level object (and all below it) to survive scene loads.</summary>
    public void KeepAcrossScenes(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        obj.Node.Root.SceneObject.KeptFlag = true;
    }

    /// <summary>Destroys the object (and its children) at the end of the frame, or after delay seconds.</summary>
    public void Destroy(SceneObject obj, float delay = 0f)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (obj.IsDestroyed)
        {
            return;
        }

        if (delay > 0f)
        {
            delayedDestroys.Add((Clock.Elapsed + delay, obj));
        }
        else if (!destroyAtEndOfFrame.Contains(obj))
        {
            destroyAtEndOfFrame.Add(obj);
        }
    }

    public void Destroy(Component component, float delay = 0f)
    {
        ArgumentNullException.ThrowIfNull(component);
        if (component.IsDestroyed)
        {
            return;
        }

        if (delay > 0f)
        {
            delayedDestroys.Add((Clock.Elapsed + delay, component));
        }
        else if (!destroyComponentsAtEndOfFrame.Contains(component))
        {
            destroyComponentsAtEndOfFrame.Add(component);
        }
    }

    /// <summary>Destroys the object and everything below it now: disable hooks, then destroy hooks.</summary>
    public void DestroyImmediate(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (obj.IsDestroyed)
        {
            return;
        }

        // Debris goes by the hundred: the subtree list is pooled (hooks may destroy more meanwhile).
        var all = subtreeLists.Count > 0 ? subtreeLists.Pop() : [];
        try
        {
            Collect(obj, all);
            foreach (var o in all)
            {
                var n = SnapshotComponents(o, out var comps);
                for (var i = 0; i < n; i++)
                {
                    if (comps[i].IsLive)
                    {
                        Disable(comps[i]);
                    }
                }

                ReturnSnapshot(comps);
            }

            foreach (var o in all)
            {
                var n = SnapshotComponents(o, out var comps);
                for (var i = 0; i < n; i++)
                {
                    FinishComponent(comps[i]);
                }

                ReturnSnapshot(comps);
                o.IsDestroyed = true;
                Routines.StopAll(o);
            }

            obj.Node.Parent?.DetachChildForDestroy(obj.Node);
            obj.Node.ClearParentForDestroy();
            destroyedSinceCompaction += all.Count;
            foreach (var o in all)
            {
                ObjectDestroyed?.Invoke(o);
            }
        }
        finally
        {
            all.Clear();
            subtreeLists.Push(all);
        }
    }

    public void DestroyImmediate(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        if (component.IsDestroyed)
        {
            return;
        }

        if (component.IsLive)
        {
            Disable(component);
        }

        FinishComponent(component);
        component.SceneObject.components.Remove(component);
    }

    internal void OnComponentAdded(Component c)
    {
        if (suspendDepth > 0)
        {
            if (!pendingWake.Contains(c.SceneObject))
            {
                pendingWake.Add(c.SceneObject);
            }

            return;
        }

        if (c.SceneObject.ActiveInHierarchy)
        {
            AwakeAndEnable(c);
        }
    }

    internal void OnActivationChanged(SceneObject obj, bool active)
    {
        if (suspendDepth > 0)
        {
            if (active && !pendingWake.Contains(obj))
            {
                pendingWake.Add(obj);
            }

            if (active)
            {
                return;
            }
        }

        // Hooks may add or remove components: walk a snapshot (pooled, as pooled objects toggle often).
        var n = SnapshotComponents(obj, out var comps);
        if (active)
        {
            for (var i = 0; i < n; i++)
            {
                AwakeAndEnable(comps[i]);
            }

            ReturnSnapshot(comps);
        }
        else
        {
            for (var i = 0; i < n; i++)
            {
                if (comps[i].IsLive)
                {
                    Disable(comps[i]);
                }
            }

            ReturnSnapshot(comps);

            // Routines end when their object goes inactive; they do not come back with it.
            Routines.StopAll(obj);
        }
    }

    internal void OnEnabledChanged(Component c)
    {
        if (c.IsDestroyed || !c.SceneObject.ActiveInHierarchy || suspendDepth > 0)
        {
            return;
        }

        if (c.Enabled)
        {
            AwakeAndEnable(c);
        }
        else if (c.IsLive)
        {
            Disable(c);
        }
    }

    /// <summary>Runs the start hook of every component that went live since the last call.</summary>
    internal void RunPendingStarts()
    {
        // Starts may create more objects whose starts join the queue; run until it is empty.
        var i = 0;
        while (i < startQueue.Count)
        {
            var c = startQueue[i++];
            c.StartQueued = false;
            if (c.IsLive && !c.IsStarted && !c.IsDestroyed)
            {
                c.IsStarted = true;
                Call(c, static x => x.Start(), nameof(Component.Start));
            }
        }

        startQueue.Clear();
    }

    internal void ProcessDestroys()
    {
        if (delayedDestroys.Count > 0)
        {
            for (var i = delayedDestroys.Count - 1; i >= 0; i--)
            {
                var (at, target) = delayedDestroys[i];
                if (Clock.Elapsed >= at - 1e-5f || IsGone(target))
                {
                    delayedDestroys.RemoveAt(i);
                    if (target is SceneObject so)
                    {
                        Destroy(so);
                    }
                    else if (target is Component comp)
                    {
                        Destroy(comp);
                    }
                }
            }
        }

        // Destroying may ask for more destruction (a destroy hook that destroys others): loop.
        // Each round moves the requests to a reused list, so hooks add to a fresh one.
        while (destroyAtEndOfFrame.Count > 0 || destroyComponentsAtEndOfFrame.Count > 0)
        {
            destroyingComponents.AddRange(destroyComponentsAtEndOfFrame);
            destroyComponentsAtEndOfFrame.Clear();
            foreach (var c in destroyingComponents)
            {
                DestroyImmediate(c);
            }

            destroyingComponents.Clear();
            destroyingObjects.AddRange(destroyAtEndOfFrame);
            destroyAtEndOfFrame.Clear();
            foreach (var o in destroyingObjects)
            {
                DestroyImmediate(o);
            }

            destroyingObjects.Clear();
        }

        if (destroyedSinceCompaction > 64 || (destroyedSinceCompaction > 0 && destroyedSinceCompaction * 4 > objects.Count))
        {
            objects.RemoveAll(static o => o.IsDestroyed);
            destroyedSinceCompaction = 0;
        }
    }

    private static bool IsGone(object target) => target is SceneObject { IsDestroyed: true } or Component { IsDestroyed: true };

    private void AwakeAndEnable(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        if (!c.IsAwake)
        {
            c.IsAwake = true;
            Call(c, static x => x.Awake(), nameof(Component.Awake));
        }

        // Awake may have disabled, deactivated or destroyed it.
        if (c.Enabled && !c.IsLive && !c.IsDestroyed && c.SceneObject.ActiveInHierarchy)
        {
            c.IsLive = true;
            AddToFrameLists(c);
            Call(c, static x => x.OnEnable(), nameof(Component.OnEnable));
            if (!c.IsStarted && !c.StartQueued)
            {
                c.StartQueued = true;
                startQueue.Add(c);
            }
        }
    }

    private void Disable(Component c)
    {
        c.IsLive = false;
        Call(c, static x => x.OnDisable(), nameof(Component.OnDisable));
    }

    private void FinishComponent(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        if (c.IsAwake)
        {
            Call(c, static x => x.OnDestroy(), nameof(Component.OnDestroy));
        }

        c.IsDestroyed = true;
        c.IsLive = false;
        Routines.StopAll(c);
        Invokes.Cancel(c, null);
        frameListsDirty = true;
    }

    private static void Collect(SceneObject obj, List<SceneObject> into)
    {
        into.Add(obj);
        // By index: a foreach over the read-only list would allocate an enumerator per node.
        var children = obj.Node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Collect(children[i].SceneObject, into);
        }
    }

    /// <summary>A pooled copy of the object's components (hand it back with <see cref="ReturnSnapshot"/>); returns how many.</summary>
    private static int SnapshotComponents(SceneObject obj, out Component[] snapshot)
    {
        var n = obj.components.Count;
        snapshot = ArrayPool<Component>.Shared.Rent(n);
        obj.components.CopyTo(snapshot);
        return n;
    }

    private static void ReturnSnapshot(Component[] snapshot) => ArrayPool<Component>.Shared.Return(snapshot, clearArray: true);

    private void Resume()
    {
        suspendDepth--;
        if (suspendDepth > 0)
        {
            return;
        }

        // Waking may create more objects (which wake at once now): take the list first.
        var wake = pendingWake.ToArray();
        pendingWake.Clear();
        var batch = new List<(int Order, int Index, Component Component)>();
        foreach (var o in wake)
        {
            foreach (var c in o.components)
            {
                batch.Add((ExecutionOrderAttribute.Of(c.GetType()), batch.Count, c));
            }
        }

        // Lower execution orders first; creation order within one order.
        batch.Sort(static (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Index.CompareTo(b.Index));
        foreach (var (_, _, c) in batch)
        {
            // An earlier hook may have deactivated or destroyed the object meanwhile.
            if (c.SceneObject.IsDestroyed || !c.SceneObject.ActiveInHierarchy)
            {
                continue;
            }

            AwakeAndEnable(c);
        }
    }

    /// <summary>Runs a hook; a failing component is logged and the frame goes on.</summary>
    internal static void Call(Component c, Action<Component> hook, string name)
    {
        try
        {
            hook(c);
        }
        catch (Exception e)
        {
            Log.Error($"{c.GetType().Name}.{name} on '{SafeName(c)}' failed: {e}", c);
        }
    }

    private static string SafeName(Component c)
    {
        try
        {
            return c.Name;
        }
        catch (InvalidOperationException)
        {
            return "?";
        }
    }

    private sealed class ResumeScope(World world) : IDisposable
    {
        private bool done;

        public void Dispose()
        {
            if (!done)
            {
                done = true;
                world.Resume();
            }
        }
    }
}
