/*
 * Turns a component, a method name and optional text into a reflection call.
 * UiEventBase.InvokeBindings calls Invoke, which checks the target, has Resolve pick an overload,
 * then runs it. Resolve keeps the method and its argument plan in the non-serialized fields, so
 * later calls with the same target type skip the search. Lookup problems are logged once per
 * binding, while exceptions thrown by the bound method are logged on every call.
 */
using System.Globalization;
using System.Reflection;

namespace Shatterdoll.Engine;

/// <summary>
/// A call bound in a scene: a method of a component, by name, run when the event fires. With
/// <see cref="argument"/> set, the method takes one parameter and gets that text converted to its
/// type (number, bool, enum name, string); without it, the method takes the event's own value
/// (a toggle's new state) or nothing.
/// </summary>
[Serializable]
public sealed class UiEventBinding
{
    /// <summary>The component whose method runs. Default none.</summary>
    public Component? target;

    /// <summary>Name of the method (public or not). Default empty.</summary>
    public string method = string.Empty;

    /// <summary>Fixed argument as text, or null to pass the event's value. Default null.</summary>
    public string? argument;

    [NonSerialized]
    private MethodInfo? resolved;

    /// <summary>
    /// Target type that the cached method belongs to; a target of another type forces a new search.
    /// </summary>
    [NonSerialized]
    private Type? resolvedType;

    /// <summary>
    /// One converted value when argument is set; null when the method takes nothing or takes the
    /// event's value.
    /// </summary>
    [NonSerialized]
    private object?[]? fixedArguments;

    [NonSerialized]
    private bool takesEventValue;

    /// <summary>
    /// Shared by all ReportOnce messages and never reset, so only the first problem of a binding is
    /// logged.
    /// </summary>
    [NonSerialized]
    private bool reported;

    public UiEventBinding()
    {
    }

    public UiEventBinding(Component target, string method, string? argument = null)
    {
        this.target = target;
        this.method = method;
        this.argument = argument;
    }

    internal void Invoke(object? eventValue, Type? eventType)
    {
        if (target is null || target.IsDestroyed)
        {
            ReportOnce($"A UI binding to {(target is null ? "no component" : target.GetType().Name)}.{method} has no live target; it is skipped.");
            return;
        }

        if (!Resolve(eventType))
        {
            return;
        }

        try
        {
            object?[]? args = fixedArguments;
            if (takesEventValue)
            {
                args = [eventValue];
            }

            resolved!.Invoke(target, args);
        }
        catch (TargetInvocationException e)
        {
            // Reflection wraps what the method threw, so the inner exception is the one worth
            // logging.
            Log.Error($"UI binding {target.GetType().Name}.{method} on '{target.Name}' failed: {e.InnerException ?? e}", target);
        }
    }

    private bool Resolve(Type? eventType)
    {
        var type = target!.GetType();
        // Only the type is compared: changing method or argument after a successful search has no
        // effect while the target type stays the same. A failed search leaves resolved null and is
        // repeated on the next call.
        if (resolved is not null && resolvedType == type)
        {
            return true;
        }

        resolved = null;
        resolvedType = type;
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;
        // Generic definitions are left out because they cannot be invoked without type arguments.
        var candidates = type.GetMethods(flags).Where(m => m.Name == method && !m.IsGenericMethodDefinition).ToArray();
        if (argument is not null)
        {
            foreach (var m in candidates)
            {
                var ps = m.GetParameters();
                // The first overload whose parameter accepts the text wins: "1.5" fails for an int
                // overload and moves on to a float one. There is no fallback to a parameterless
                // method here.
                if (ps.Length == 1 && TryConvert(argument, ps[0].ParameterType, out var value))
                {
                    resolved = m;
                    fixedArguments = [value];
                    takesEventValue = false;
                    return true;
                }
            }

            ReportOnce($"UI binding: {type.Name} has no method {method} taking one parameter that \"{argument}\" converts to.");
            return false;
        }

        if (eventType is not null)
        {
            foreach (var m in candidates)
            {
                var ps = m.GetParameters();
                // A bool event matches a bool parameter, and also an object one.
                if (ps.Length == 1 && ps[0].ParameterType.IsAssignableFrom(eventType))
                {
                    resolved = m;
                    fixedArguments = null;
                    takesEventValue = true;
                    return true;
                }
            }
        }

        // Reached for events without a value, or when no overload accepts the value, which is then
        // dropped.
        foreach (var m in candidates)
        {
            if (m.GetParameters().Length == 0)
            {
                resolved = m;
                fixedArguments = null;
                takesEventValue = false;
                return true;
            }
        }

        ReportOnce($"UI binding: {type.Name} has no method {method} taking {(eventType is null ? "no parameters" : $"a {eventType.Name} or no parameters")}.");
        return false;
    }

    private static bool TryConvert(string text, Type type, out object? value)
    {
        value = null;
        // Invariant culture makes "1.5" parse alike under every system language.
        var inv = CultureInfo.InvariantCulture;
        if (type == typeof(string))
        {
            value = text;
            return true;
        }

        if (type == typeof(int) && int.TryParse(text, NumberStyles.Integer, inv, out var i))
        {
            value = i;
            return true;
        }

        if (type == typeof(float) && float.TryParse(text, NumberStyles.Float, inv, out var f))
        {
            value = f;
            return true;
        }

        if (type == typeof(double) && double.TryParse(text, NumberStyles.Float, inv, out var d))
        {
            value = d;
            return true;
        }

        if (type == typeof(bool) && bool.TryParse(text, out var b))
        {
            value = b;
            return true;
        }

        // Enum.TryParse also accepts numeric text, so IsDefined rejects numbers that match no
        // member.
        if (type.IsEnum && Enum.TryParse(type, text, ignoreCase: false, out var e) && Enum.IsDefined(type, e))
        {
            value = e;
            return true;
        }

        return false;
    }

    private void ReportOnce(string message)
    {
        if (!reported)
        {
            reported = true;
            Log.Error(message, target);
        }
    }
}
