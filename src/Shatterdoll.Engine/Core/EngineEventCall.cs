using System.Reflection;

namespace Shatterdoll.Engine;

/// <summary>How a persistent listener gets its arguments.</summary>
internal enum EngineEventCallMode
{
    /// <summary>The method takes no parameters; the event's arguments are dropped.</summary>
    NoArguments,

    /// <summary>The method takes exactly the event's arguments.</summary>
    EventArguments,

    /// <summary>The method takes one parameter, a constant stored with the listener.</summary>
    Constant,
}

/// <summary>One persistent listener of an event: a target, a public method and how to call it.</summary>
[Serializable]
internal sealed class EngineEventCall
{
    public object target;
    public MethodInfo method;
    public EngineEventCallMode mode;
    public object? argument;

    [NonSerialized]
    private Delegate? bound;

    [NonSerialized]
    private object? boundTarget;

    [NonSerialized]
    private bool slowOnly;

    public EngineEventCall(object target, MethodInfo method, EngineEventCallMode mode, object? argument)
    {
        this.target = target;
        this.method = method;
        this.mode = mode;
        this.argument = argument;
    }

    public bool IsTargetGone => target is Component { IsDestroyed: true } or SceneObject { IsDestroyed: true };

    public string Describe()
    {
        var name = target switch
        {
            Component c => c.IsDestroyed ? "?" : c.Name,
            SceneObject o => o.Name,
            _ => "?",
        };
        return $"{method.DeclaringType?.Name}.{method.Name} on '{name}'";
    }

    /// <summary>
    /// A typed delegate for the call when one fits (void methods without a constant); null when
    /// the call has to go through reflection. Rebound after a copy changed the target.
    /// </summary>
    public Delegate? Bind(IReadOnlyList<Type> eventArguments)
    {
        if (slowOnly && ReferenceEquals(boundTarget, target))
        {
            return null;
        }

        if (bound is not null && ReferenceEquals(boundTarget, target))
        {
            return bound;
        }

        boundTarget = target;
        bound = null;
        slowOnly = true;
        if (method.ReturnType != typeof(void) || mode == EngineEventCallMode.Constant)
        {
            return null;
        }

        var types = mode == EngineEventCallMode.NoArguments ? Type.EmptyTypes : eventArguments.ToArray();
        var delegateType = types.Length switch
        {
            0 => typeof(Action),
            1 => typeof(Action<>).MakeGenericType(types),
            2 => typeof(Action<,>).MakeGenericType(types),
            3 => typeof(Action<,,>).MakeGenericType(types),
            _ => null,
        };
        if (delegateType is null)
        {
            return null;
        }

        bound = method.CreateDelegate(delegateType, target);
        slowOnly = false;
        return bound;
    }

    /// <summary>Calls through reflection (methods with results, constants).</summary>
    public void InvokeSlow(object?[]? eventArgs)
    {
        object?[]? args = mode switch
        {
            EngineEventCallMode.NoArguments => null,
            EngineEventCallMode.Constant => [argument],
            _ => eventArgs,
        };
        method.Invoke(target, args);
    }
}
