using System.Collections;

namespace Shatterdoll.Engine;

/// <summary>
/// Base of everything attached to a scene object. Override the hooks you need; the world calls
/// them in this order:
/// <list type="number">
/// <item><see cref="Awake"/> once, when the object is first active (at once for an active object),</item>
/// <item><see cref="OnEnable"/> each time the component becomes live (enabled on an active object),</item>
/// <item><see cref="Start"/> once, before the first physics step or frame update after it first went live,</item>
/// <item>each frame: <see cref="FixedUpdate"/> for every physics step the elapsed time calls for, then
/// <see cref="Update"/>, then invocations and routines, then <see cref="LateUpdate"/>,</item>
/// <item><see cref="OnDisable"/> whenever it stops being live,</item>
/// <item><see cref="OnDestroy"/> once, when destroyed (only if it was ever awake),</item>
/// <item><see cref="OnApplicationQuit"/> on every awake component when the game quits, before destruction.</item>
/// </list>
/// Public fields and public read-write properties are the component's settings: scene documents
/// set them by name and copies take them over (mark exceptions with <see cref="NotCopiedAttribute"/>).
/// </summary>
public abstract partial class Component
{
    private SceneObject? sceneObject;
    private bool enabled = true;

    [NotCopied]
    public SceneObject SceneObject => sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");

    [NotCopied]
    public Node Node => SceneObject.Node;

    [NotCopied]
    public World World => SceneObject.World;

    [NotCopied]
    public string Name => SceneObject.Name;

    [NotCopied]
    public string Tag => SceneObject.Tag;

    /// <summary>An enabled component on an active object receives the frame hooks. Default true.</summary>
    [NotCopied]
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }

            enabled = value;
            if (sceneObject is not null)
            {
                World.OnEnabledChanged(this);
            }
        }
    }

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    [NotCopied]
    public bool IsActiveAndEnabled => enabled && sceneObject is { ActiveInHierarchy: true } && !IsDestroyed;

    [NotCopied]
    public bool IsDestroyed { get; internal set; }

    internal bool IsAwake { get; set; }

    internal bool IsLive { get; set; }

    internal bool IsStarted { get; set; }

    internal bool StartQueued { get; set; }

    /// <summary>True while the component exists and has not been destroyed.</summary>
    public static bool IsAlive(Component? c) => c is not null && !c.IsDestroyed;

    public T? GetComponent<T>()
        where T : class => SceneObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>()
        where T : class => SceneObject.GetComponentInParent<T>();

    public bool CompareTag(string tag) => SceneObject.CompareTag(tag);

    /// <summary>Starts a stepwise routine owned by this component; its first step runs now.</summary>
    public Routine StartRoutine(IEnumerator routine) => World.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null)
        {
            World.Routines.Stop(routine);
        }
    }

    public void StopAllRoutines() => World.Routines.StopAll(this);

    /// <summary>Calls the parameterless method of that name after delay seconds.</summary>
    public void Invoke(string methodName, float delay) => World.Invokes.Add(this, methodName, delay, -1f);

    /// <summary>Calls the method after delay seconds, then every rate seconds.</summary>
    public void InvokeRepeating(string methodName, float delay, float rate)
    {
        if (rate <= 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(rate), rate, "A repeat rate must be above zero seconds.");
        }

        World.Invokes.Add(this, methodName, delay, rate);
    }

    public void CancelInvoke() => World.Invokes.Cancel(this, null);

    public void CancelInvoke(string methodName) => World.Invokes.Cancel(this, methodName);

    public bool IsInvoking(string methodName) => World.Invokes.IsInvoking(this, methodName);

    public bool IsInvoking() => World.Invokes.IsInvoking(this, null);

    /// <summary>Copies an object (with its children and components) as a new top-level object.</summary>
    protected static SceneObject Instantiate(SceneObject template) => template.World.Instantiate(template);

    protected static SceneObject Instantiate(SceneObject template, Node? parent, bool worldPositionStays = false) =>
        template.World.Instantiate(template, parent, worldPositionStays);

    protected static SceneObject Instantiate(SceneObject template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation) =>
        template.World.Instantiate(template, position, rotation);

    /// <summary>Destroys the object at the end of this frame, or after delay seconds.</summary>
    protected static void Destroy(SceneObject? obj, float delay = 0f) => obj?.World.Destroy(obj, delay);

    protected static void Destroy(Component? component, float delay = 0f) => component?.World.Destroy(component, delay);

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void FixedUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    protected internal virtual void OnApplicationQuit()
    {
    }

    internal void Attach(SceneObject owner)
    {
        if (sceneObject is not null)
        {
            throw new InvalidOperationException($"{GetType().Name} is already attached to '{sceneObject.Name}'.");
        }

        sceneObject = owner;
    }

    public override string ToString() => $"{GetType().Name}({sceneObject?.Name})";
}
