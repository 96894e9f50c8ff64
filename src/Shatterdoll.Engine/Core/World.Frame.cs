using System.Reflection;

namespace Shatterdoll.Engine;

public sealed partial class World
{
    private static readonly Dictionary<Type, FrameHooks> HookCache = [];
    private readonly List<Component> updateList = [];
    private readonly List<Component> lateUpdateList = [];
    private readonly List<Component> fixedUpdateList = [];
    private Component[] snapshot = new Component[64];
    private bool frameListsDirty;
    private Action? pendingSceneLoad;

    [Flags]
    private enum FrameHooks
    {
        None = 0,
        Update = 1,
        LateUpdate = 2,
        FixedUpdate = 4,
    }

    /// <summary>
    /// Runs one frame of dt real seconds: input; callbacks posted from other threads; start hooks; the physics steps the elapsed time
    /// calls for (each: components' physics hooks, then the systems' step with contact events, then
    /// routines waiting for a step); start hooks of objects made meanwhile; frame updates; delayed
    /// calls; routines; late updates; systems' end of frame; deferred destruction and scene loads;
    /// drawing.
    /// </summary>
    public void RunFrame(float dt)
    {
        if (disposed)
        {
            throw new ObjectDisposedException(nameof(World), "This world has shut down.");
        }

        Current = this;
        var clock = Clock;
        clock.RealElapsed += dt;
        var real = Math.Min(Math.Max(0f, dt), clock.MaximumDeltaTime);
        clock.UnscaledFrameDeltaTime = real;
        if (Hold is { } hold)
        {
            RunHeldFrame(hold, real);
            return;
        }

        var scaled = real * clock.EffectiveTimeScale;
        if (clock.Paused && clock.PendingSteps > 0)
        {
            // A single step while paused: this frame lasts exactly one physics step of game time.
            clock.PendingSteps--;
            clock.PhysicsAccumulator = 0f;
            scaled = clock.FixedDeltaTime;
        }
        else if (!clock.Paused)
        {
            clock.PendingSteps = 0;
        }

        clock.FrameDeltaTime = scaled;
        clock.Elapsed += scaled;
        clock.FrameCount++;

        // Systems may add systems while they run (RequireSystem), so the loops below go by index.
        Backend.BeginFrame(this);
        // Callbacks from worker threads (jobs, the advert SDK) join the frame here.
        Jobs.MainThreadDispatcher.Instance.Drain();
        for (var si = 0; si < systems.Count; si++)
        {
            systems[si].BeginFrame();
        }

        RunPendingStarts();

        clock.PhysicsAccumulator += scaled;
        var step = clock.FixedDeltaTime;
        // A long frame runs at most the steps its clamped time allows, never a spiral of catch-up.
        var maxSteps = Math.Max(1, (int)MathF.Ceiling(clock.MaximumDeltaTime / step));
        var steps = 0;
        while (clock.PhysicsAccumulator >= step - 1e-6f && steps < maxSteps)
        {
            clock.PhysicsAccumulator -= step;
            clock.FixedElapsed += step;
            steps++;
            clock.InFixedStep = true;
            try
            {
                RunHook(fixedUpdateList, FrameHooks.FixedUpdate);
                for (var si = 0; si < systems.Count; si++)
                {
                    systems[si].PhysicsStep(step);
                }

                Routines.Step(fixedStep: true);
            }
            finally
            {
                clock.InFixedStep = false;
            }
        }

        if (steps == maxSteps)
        {
            clock.PhysicsAccumulator = Math.Min(clock.PhysicsAccumulator, step);
        }

        RunPendingStarts();
        RunHook(updateList, FrameHooks.Update);
        Invokes.Step();
        Routines.Step(fixedStep: false);
        RunHook(lateUpdateList, FrameHooks.LateUpdate);
        for (var si = 0; si < systems.Count; si++)
        {
            systems[si].EndFrame();
        }

        ProcessDestroys();
        if (pendingSceneLoad is { } load)
        {
            pendingSceneLoad = null;
            RunSceneLoad(load);
        }

        for (var si = 0; si < systems.Count; si++)
        {
            systems[si].BeforeDraw();
        }

        Backend.Render(this);
    }

    /// <summary>
    /// While set, frames hold the game still: each reads input, runs the hold's step and the UI,
    /// and draws; the clock's game time, physics, components, routines and delayed calls stand
    /// where they were, and callbacks from workers wait. Clear it to let the game run on.
    /// </summary>
    public IFrameHold? Hold { get; set; }

    private void RunHeldFrame(IFrameHold hold, float real)
    {
        var clock = Clock;
        clock.FrameDeltaTime = 0f;
        clock.FrameCount++;
        clock.HeldFrameCount++;
        Backend.BeginFrame(this);
        for (var si = 0; si < systems.Count; si++)
        {
            systems[si].BeginHeldFrame();
        }

        try
        {
            hold.HeldFrame(real);
        }
        catch (Exception e)
        {
            // A failing hold would freeze the game for good: let it go and carry on.
            Log.Error($"{hold.GetType().Name}.HeldFrame failed, so the world runs on: {e}");
            Hold = null;
        }

        for (var si = 0; si < systems.Count; si++)
        {
            systems[si].EndHeldFrame();
        }

        Backend.Render(this);
    }

    // A scene asked for during play that does not build leaves the running scene as it was: the
    // player keeps playing, and the log says which document is at fault.
    private void RunSceneLoad(Action load)
    {
        try
        {
            load();
        }
        catch (ContentException e)
        {
            Log.Error($"The scene could not be loaded, so the current one goes on:{Environment.NewLine}{e.Message}");
        }
    }

    /// <summary>Runs frames of dt seconds each.</summary>
    public void RunFrames(int count, float dt = 0.02f)
    {
        for (var i = 0; i < count; i++)
        {
            RunFrame(dt);
        }
    }

    /// <summary>Runs frames of dt seconds until the game clock has moved on by the given seconds.</summary>
    public void RunFor(float seconds, float dt = 0.02f)
    {
        var end = Clock.Elapsed + seconds - 1e-5f;
        while (Clock.Elapsed < end)
        {
            RunFrame(dt);
        }
    }

    private void AddToFrameLists(Component c)
    {
        // Masks rather than HasFlag, which boxes until the JIT has optimised this method.
        var hooks = HooksOf(c.GetType());
        if ((hooks & FrameHooks.Update) != 0 && !updateList.Contains(c))
        {
            updateList.Add(c);
        }

        if ((hooks & FrameHooks.LateUpdate) != 0 && !lateUpdateList.Contains(c))
        {
            lateUpdateList.Add(c);
        }

        if ((hooks & FrameHooks.FixedUpdate) != 0 && !fixedUpdateList.Contains(c))
        {
            fixedUpdateList.Add(c);
        }
    }

    private void RunHook(List<Component> list, FrameHooks hook)
    {
        if (frameListsDirty)
        {
            updateList.RemoveAll(static c => c.IsDestroyed);
            lateUpdateList.RemoveAll(static c => c.IsDestroyed);
            fixedUpdateList.RemoveAll(static c => c.IsDestroyed);
            frameListsDirty = false;
        }

        var n = list.Count;
        if (n == 0)
        {
            return;
        }

        // Iterate a copy so hooks can add, remove and destroy components freely.
        if (snapshot.Length < n)
        {
            snapshot = new Component[Math.Max(n, snapshot.Length * 2)];
        }

        var local = snapshot;
        list.CopyTo(local);
        for (var i = 0; i < n; i++)
        {
            var c = local[i];
            local[i] = null!;
            if (!c.IsLive || c.IsDestroyed)
            {
                continue;
            }

            // Components that went live this frame wait for their start hook first.
            if (!c.IsStarted)
            {
                continue;
            }

            try
            {
                switch (hook)
                {
                    case FrameHooks.Update:
                        c.Update();
                        break;
                    case FrameHooks.LateUpdate:
                        c.LateUpdate();
                        break;
                    default:
                        c.FixedUpdate();
                        break;
                }
            }
            catch (Exception e)
            {
                Log.Error($"{c.GetType().Name}.{hook} on '{SafeName(c)}' failed: {e}", c);
            }
        }
    }

    private static FrameHooks HooksOf(Type type)
    {
        lock (HookCache)
        {
            if (HookCache.TryGetValue(type, out var hooks))
            {
                return hooks;
            }

            hooks = FrameHooks.None;
            if (Overrides(type, nameof(Component.Update)))
            {
                hooks |= FrameHooks.Update;
            }

            if (Overrides(type, nameof(Component.LateUpdate)))
            {
                hooks |= FrameHooks.LateUpdate;
            }

            if (Overrides(type, nameof(Component.FixedUpdate)))
            {
                hooks |= FrameHooks.FixedUpdate;
            }

            HookCache[type] = hooks;
            return hooks;
        }
    }

    private static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m is not null && m.DeclaringType != typeof(Component);
    }
}
