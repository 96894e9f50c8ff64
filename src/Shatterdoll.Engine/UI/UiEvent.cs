namespace Shatterdoll.Engine;

/// <summary>An event without a value (a button's click).</summary>
[Serializable]
public sealed class UiEvent : UiEventBase
{
    [NonSerialized]
    private List<Action>? listeners;

    /// <summary>Listeners added by code (bindings not counted).</summary>
    public int ListenerCount => listeners?.Count ?? 0;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        (listeners ??= []).Add(listener);
    }

    public void RemoveListener(Action listener) => listeners?.Remove(listener);

    /// <summary>Removes the listeners added by code; scene bindings stay.</summary>
    public void RemoveAllListeners() => listeners?.Clear();

    /// <summary>Runs the bindings, then the listeners.</summary>
    public void Invoke()
    {
        InvokeBindings(null, null);
        if (listeners is { Count: > 0 })
        {
            foreach (var l in listeners.ToArray())
            {
                Run(l, l);
            }
        }
    }
}
