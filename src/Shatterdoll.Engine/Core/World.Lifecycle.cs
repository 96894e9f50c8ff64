namespace Shatterdoll.Engine;

public sealed partial class World
{
    private readonly List<SceneObject> pendingWake = [];
    private readonly List<Component> startQueue = [];
    private readonly List<SceneObject> destroyAtEndOfFrame = [];
    private readonly List<Component> destroyComponentsAtEndOfFrame = [];
    private readonly List<(float At, object Target)> delayedDestroys = [];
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

        var all = new List<SceneObject>();
        Collect(obj, all);
        foreach (var o in all)
        {
            foreach (var c in o.components.ToArray())
            {
                if (c.IsLive)
                {
                    Disable(c);
                }
            }
        }

        foreach (var o in all)
        {
            foreach (var c in o.components.ToArray())
            {
                FinishComponent(c);
            }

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

        if (active)
        {
            foreach (var c in obj.components.ToArray())
            {
                AwakeAndEnable(c);
            }
        }
        else
        {
            foreach (var c in obj.components.ToArray())
            {
                if (c.IsLive)
                {
                    Disable(c);
                }
            }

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
        while (destroyAtEndOfFrame.Count > 0 || destroyComponentsAtEndOfFrame.Count > 0)
        {
            var comps = destroyComponentsAtEndOfFrame.ToArray();
            destroyComponentsAtEndOfFrame.Clear();
            foreach (var c in comps)
            {
                DestroyImmediate(c);
            }

            var objs = destroyAtEndOfFrame.ToArray();
            destroyAtEndOfFrame.Clear();
            foreach (var o in objs)
            {
                DestroyImmediate(o);
            }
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
        foreach (var child in obj.Node.Children)
        {
            Collect(child.SceneObject, into);
        }
    }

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
        foreach (var o in wake)
        {
            if (o.IsDestroyed || !o.ActiveInHierarchy)
            {
                continue;
            }

            foreach (var c in o.components.ToArray())
            {
                AwakeAndEnable(c);
            }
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
