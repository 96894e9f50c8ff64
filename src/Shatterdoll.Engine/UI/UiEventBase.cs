namespace Shatterdoll.Engine;

/// <summary>
/// What a widget event holds: calls bound in the scene (<see cref="bindings"/>, copied with the
/// object) and listeners added by code at run time (not copied). A failing call is logged and the
/// others still run.
/// </summary>
[Serializable]
public abstract class UiEventBase
{
    /// <summary>Calls bound in the scene, run first, in order. Default empty.</summary>
    public List<UiEventBinding> bindings = [];

    /// <summary>Adds a scene-style call to a component's method by name.</summary>
    public void Bind(Component target, string method, string? argument = null)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentException.ThrowIfNullOrEmpty(method);
        bindings.Add(new UiEventBinding(target, method, argument));
    }

    protected void InvokeBindings(object? value, Type? valueType)
    {
        if (bindings is null)
        {
            return;
        }

        foreach (var b in bindings.ToArray())
        {
            b?.Invoke(value, valueType);
        }
    }

    protected static void Run(Delegate listener, Action call)
    {
        try
        {
            call();
        }
        catch (Exception e)
        {
            Log.Error($"UI listener {listener.Method.DeclaringType?.Name}.{listener.Method.Name} failed: {e}", listener.Target);
        }
    }
}
