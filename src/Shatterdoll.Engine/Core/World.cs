namespace Shatterdoll.Engine;

/// <summary>
/// The running game: every scene object, the frame loop (<see cref="RunFrame"/>), the clocks,
/// routines, delayed calls, systems and the backend. The most recently created world is
/// <see cref="Current"/>; components reach it through their object.
/// </summary>
public sealed partial class World : IDisposable
{
    private readonly List<SceneObject> objects = [];
    private readonly List<WorldSystem> systems = [];
    private bool disposed;

    public World(IBackend? backend = null)
    {
        Backend = backend ?? new NullBackend();
        Routines = new RoutineRunner(this);
        Invokes = new InvokeScheduler(this);
        Current = this;
    }

    /// <summary>The world components run in. Set by the newest world's constructor.</summary>
    public static World? Current { get; set; }

    public IBackend Backend { get; }

    public GameClock Clock { get; } = new();

    internal RoutineRunner Routines { get; }

    internal InvokeScheduler Invokes { get; }

    /// <summary>Every object that has not been destroyed, kept ones included, in creation order (loaded templates excluded).</summary>
    public IEnumerable<SceneObject> Objects => objects.Where(o => !o.IsDestroyed && !o.IsAsset);

    public int ObjectCount
    {
        get
        {
            // A plain loop: the frame-rate overlay reads this while the game runs.
            var n = 0;
            foreach (var o in objects)
            {
                if (!o.IsDestroyed && !o.IsAsset)
                {
                    n++;
                }
            }

            return n;
        }
    }

    /// <summary>Set by <see cref="Quit"/>; the run loop stops after the frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Raised when a layer of an object changes (physics keeps its filters current).</summary>
    public event Action<SceneObject>? LayerChanged;

    /// <summary>Raised right after an object is destroyed, for systems that hold per-object data.</summary>
    public event Action<SceneObject>? ObjectDestroyed;

    /// <summary>Raised after <see cref="Shutdown"/> ran the quit hooks (the app saves its settings here).</summary>
    public event Action? Quitting;

    public T AddSystem<T>(T system)
        where T : WorldSystem
    {
        ArgumentNullException.ThrowIfNull(system);
        system.World = this;
        systems.Add(system);
        return system;
    }

    public T? GetSystem<T>()
        where T : WorldSystem
    {
        foreach (var s in systems)
        {
            if (s is T t)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>The system of that type, added on first use through its parameterless constructor.</summary>
    public T RequireSystem<T>()
        where T : WorldSystem, new() => GetSystem<T>() ?? AddSystem(new T());

    /// <summary>The first active object with this name; "a/b" starts at a top-level object named a.</summary>
    public SceneObject? Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var slash = name.IndexOf('/', StringComparison.Ordinal);
        if (slash >= 0)
        {
            var first = name[..slash];
            foreach (var o in objects)
            {
                if (!o.IsDestroyed && o.Node.Parent is null && o.Name == first && o.ActiveInHierarchy)
                {
                    var n = o.Node.Find(name[(slash + 1)..]);
                    if (n is not null && n.SceneObject.ActiveInHierarchy)
                    {
                        return n.SceneObject;
                    }
                }
            }

            return null;
        }

        foreach (var o in objects)
        {
            if (!o.IsDestroyed && o.ActiveInHierarchy && o.Name == name)
            {
                return o;
            }
        }

        return null;
    }

    public SceneObject? FindWithTag(string tag)
    {
        foreach (var o in objects)
        {
            if (!o.IsDestroyed && o.ActiveInHierarchy && o.Tag == tag)
            {
                return o;
            }
        }

        return null;
    }

    public List<SceneObject> FindAllWithTag(string tag) =>
        objects.Where(o => !o.IsDestroyed && o.ActiveInHierarchy && o.Tag == tag).ToList();

    /// <summary>The first live component of that type on an active object (or any object when includeInactive).</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false)
        where T : class
    {
        foreach (var o in objects)
        {
            if (o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy) || o.IsAsset)
            {
                continue;
            }

            var c = o.GetComponent<T>();
            if (c is not null)
            {
                return c;
            }
        }

        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        FindObjectsOfType(list, includeInactive);
        return list;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the components of type T, for callers that search every step and keep their list.</summary>
    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        var list = results;
        foreach (var o in objects)
        {
            if (o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy) || o.IsAsset)
            {
                continue;
            }

            foreach (var c in o.components)
            {
                if (c is T t && !c.IsDestroyed)
                {
                    list.Add(t);
                }
            }
        }
    }

    /// <summary>Asks the loop to stop after this frame.</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>
    /// Ends the game: application-quit hooks on every awake component, then every object is
    /// destroyed, then <see cref="Quitting"/>. Safe to call twice.
    /// </summary>
    public void Shutdown()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        foreach (var o in objects.ToArray())
        {
            if (o.IsDestroyed)
            {
                continue;
            }

            foreach (var c in o.components.ToArray())
            {
                if (c.IsAwake && !c.IsDestroyed)
                {
                    Call(c, static x => x.OnApplicationQuit(), nameof(Component.OnApplicationQuit));
                }
            }
        }

        foreach (var o in objects.ToArray())
        {
            if (!o.IsDestroyed && o.Node.Parent is null)
            {
                DestroyImmediate(o);
            }
        }

        for (var si = 0; si < systems.Count; si++)
        {
            systems[si].Shutdown();
        }

        Quitting?.Invoke();
        if (ReferenceEquals(Current, this))
        {
            Current = null;
        }
    }

    public void Dispose()
    {
        Shutdown();
        Backend.Dispose();
    }

    internal void Register(SceneObject obj)
    {
        obj.CreatedFrame = Clock.FrameCount;
        objects.Add(obj);
        if (suspendDepth > 0)
        {
            pendingWake.Add(obj);
        }
    }

    internal void NotifyLayerChanged(SceneObject obj) => LayerChanged?.Invoke(obj);
}
