namespace Shatterdoll.Engine;

/// <summary>An event with a value (a toggle's new state).</summary>
[Serializable]
public sealed class UiEvent<T> : UiEventBase
{
    [NonSerialized]
    private List<Action<T>>? listeners;

    /// <summary>Listeners added by code (bindings not counted).</summary>
    public int ListenerCount => listeners?.Count ?? 0;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        (listeners ??= []).Add(listener);
    }

    public void RemoveListener(Action<T> listener) => listeners?.Remove(listener);

    /// <summary>Removes the listeners added by code; scene bindings stay.</summary>
    public void RemoveAllListeners() => listeners?.Clear();

    /// <summary>Runs the bindings, then the listeners, with value.</summary>
    public void Invoke(T value)
    {
        InvokeBindings(value, typeof(T));
        if (listeners is { Count: > 0 })
        {
            foreach (var l in listeners.ToArray())
            {
                Run(l, () => l(value));
            }
        }
    }
}
