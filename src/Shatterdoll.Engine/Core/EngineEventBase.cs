using System.Reflection;

namespace Shatterdoll.Engine;

/// <summary>
/// The common part of <see cref="EngineEvent"/> and its generic forms: the persistent listeners
/// that scene documents bind (target object or component and a public method, called by
/// reflection). Copies of an object remap the targets inside the copied template; listeners
/// added at run time are never copied.
/// </summary>
[Serializable]
public abstract class EngineEventBase
{
    private List<EngineEventCall>? persistent;

    /// <summary>Number of listeners bound by scene data (0 for a new event).</summary>
    public int PersistentListenerCount => persistent?.Count ?? 0;

    /// <summary>The argument types the event passes to its listeners, in order.</summary>
    public abstract IReadOnlyList<Type> ArgumentTypes { get; }

    /// <summary>The object or component the persistent listener at index calls.</summary>
    public object? GetPersistentTarget(int index) => Persistent(index).target;

    /// <summary>The method name of the persistent listener at index.</summary>
    public string GetPersistentMethodName(int index) => Persistent(index).method.Name;

    /// <summary>Removes the listeners added at run time; persistent ones stay.</summary>
    public abstract void RemoveAllListeners();

    /// <summary>Replaces the persistent listeners (scene loading).</summary>
    internal void SetPersistentCalls(List<EngineEventCall> calls) => persistent = calls;

    internal List<EngineEventCall>? PersistentCalls => persistent;

    /// <summary>Calls every live persistent listener with the event's arguments.</summary>
    private protected void InvokePersistent<TArgs>(in TArgs args)
        where TArgs : struct, IEngineEventArguments
    {
        var list = persistent;
        if (list is null)
        {
            return;
        }

        // Count fixed up front: a listener that adds persistent calls must not extend this pass.
        var count = list.Count;
        for (var i = 0; i < count && i < list.Count; i++)
        {
            var call = list[i];
            if (call.IsTargetGone)
            {
                continue;
            }

            try
            {
                var typed = call.Bind(ArgumentTypes);
                if (typed is null || !args.TryInvoke(typed))
                {
                    call.InvokeSlow(args.ToArray());
                }
            }
            catch (Exception e)
            {
                var inner = e is TargetInvocationException { InnerException: { } ie } ? ie : e;
                Log.Error($"Event listener {call.Describe()} failed: {inner}", call.target);
            }
        }
    }

    private protected static void AddTo<TDelegate>(ref TDelegate[]? listeners, TDelegate listener)
        where TDelegate : Delegate
    {
        ArgumentNullException.ThrowIfNull(listener);
        // Copy on write: an invoke in progress keeps walking the array it started with.
        listeners = listeners is null ? [listener] : [.. listeners, listener];
    }

    private protected static void RemoveFrom<TDelegate>(ref TDelegate[]? listeners, TDelegate listener)
        where TDelegate : Delegate
    {
        if (listeners is null)
        {
            return;
        }

        var i = Array.FindLastIndex(listeners, l => l.Equals(listener));
        if (i >= 0)
        {
            var copy = new List<TDelegate>(listeners);
            copy.RemoveAt(i);
            listeners = copy.Count == 0 ? null : [.. copy];
        }
    }

    private protected static void ReportFailure(Delegate listener, Exception e) =>
        Log.Error($"Event listener {listener.Method.DeclaringType?.Name}.{listener.Method.Name} failed: {e}", listener.Target);

    private EngineEventCall Persistent(int index)
    {
        if (persistent is null || index < 0 || index >= persistent.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The event has {PersistentListenerCount} persistent listeners.");
        }

        return persistent[index];
    }
}
