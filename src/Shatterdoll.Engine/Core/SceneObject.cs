namespace Shatterdoll.Engine;

/// <summary>
/// An object in the scene: a name, a tag, a physics layer, an active flag, a <see cref="Node"/>
/// and the components that give it behaviour. New objects join <see cref="World.Current"/>.
/// </summary>
public sealed class SceneObject
{
    internal readonly List<Component> components = [];
    private bool activeSelf = true;
    private int layer;

    /// <summary>Creates an active, top-level object in the current world.</summary>
    public SceneObject(string name = "Object")
        : this(World.Current ?? throw new InvalidOperationException("No world is running; create a World first."), name)
    {
    }

    public SceneObject(World world, string name)
    {
        ArgumentNullException.ThrowIfNull(world);
        World = world;
        Name = name ?? string.Empty;
        Node = new Node(this);
        world.Register(this);
    }

    public World World { get; }

    public string Name { get; set; }

    /// <summary>Free text; "Untagged" by default.</summary>
    public string Tag { get; set; } = "Untagged";

    /// <summary>Physics layer, 0 to 31.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if (value is < 0 or > 31)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is a number from 0 to 31.");
            }

            layer = value;
            World.NotifyLayerChanged(this);
        }
    }

    public Node Node { get; }

    public IReadOnlyList<Component> Components => components;

    /// <summary>The object's own flag; it is live only when every parent is active too.</summary>
    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy { get; private set; } = true;

    public bool IsDestroyed { get; internal set; }

    /// <summary>Kept across scene loads: its top-level object was passed to <see cref="World.KeepAcrossScenes"/>.</summary>
    public bool IsKeptAcrossScenes => Node.Root.SceneObject.KeptFlag;

    internal bool KeptFlag { get; set; }

    /// <summary>Set on the hidden holder of loaded templates: nothing below it is part of any scene.</summary>
    internal bool AssetFlag { get; set; }

    /// <summary>A loaded template or part of one; searches and <see cref="World.Objects"/> skip it.</summary>
    internal bool IsAsset => Node.Root.SceneObject.AssetFlag;

    /// <summary>Set when the object is created from a scene document or a copy, until it first wakes.</summary>
    internal int CreatedFrame { get; set; }

    /// <summary>True while the object exists and has not been destroyed.</summary>
    public static bool IsAlive(SceneObject? obj) => obj is not null && !obj.IsDestroyed;

    public void SetActive(bool value)
    {
        if (activeSelf == value)
        {
            return;
        }

        var was = ActiveInHierarchy;
        activeSelf = value;
        UpdateActiveInHierarchy(was);
    }

    public T AddComponent<T>()
        where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"{type.Name} is not a concrete component type.", nameof(type));
        }

        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    internal Component AddComponent(Component component)
    {
        ThrowIfDestroyed();
        component.Attach(this);
        components.Add(component);
        World.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
        {
            if (type.IsInstanceOfType(c) && !c.IsDestroyed)
            {
                return c;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>()
        where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                list.Add(t);
            }
        }

        return list;
    }

    /// <summary>This object's component or the first one found below it, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (includeInactive || ActiveInHierarchy)
        {
            var own = GetComponent<T>();
            if (own is not null)
            {
                return own;
            }
        }

        // By index: a foreach over the read-only list would allocate an enumerator per node (hit handlers search every frame).
        var children = Node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var found = children[i].SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var n = Node; n is not null; n = n.Parent)
        {
            var c = n.SceneObject.GetComponent<T>();
            if (c is not null)
            {
                return c;
            }
        }

        return null;
    }

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>The first active object with this name (or "a/b" path from a top-level object).</summary>
    public static SceneObject? Find(string name) => World.Current?.Find(name);

    public static SceneObject? FindWithTag(string tag) => World.Current?.FindWithTag(tag);

    public override string ToString() => $"SceneObject({Name})";

    internal void OnHierarchyChanged(bool wasActiveInHierarchy) => UpdateActiveInHierarchy(wasActiveInHierarchy);

    private void CollectInChildren<T>(List<T> list, bool includeInactive)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                list.Add(t);
            }
        }

        var children = Node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].SceneObject.CollectInChildren(list, includeInactive);
        }
    }

    private void UpdateActiveInHierarchy(bool was)
    {
        var now = activeSelf && (Node.Parent?.SceneObject.ActiveInHierarchy ?? true);
        ActiveInHierarchy = now;
        if (was != now)
        {
            World.OnActivationChanged(this, now);
        }

        foreach (var child in Node.Children)
        {
            var c = child.SceneObject;
            c.UpdateActiveInHierarchy(c.ActiveInHierarchy);
        }
    }

    private void ThrowIfDestroyed()
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"The object '{Name}' has been destroyed; check IsDestroyed before using it.");
        }
    }
}
