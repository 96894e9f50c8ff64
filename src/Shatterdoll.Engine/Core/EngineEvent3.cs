namespace Shatterdoll.Engine;

/// <summary>
/// An event list passing 3 arguments (see <see cref="EngineEvent"/>). A persistent listener takes
/// the event's arguments, nothing, or one constant stored with it.
/// </summary>
/// <typeparam name="T0">Argument 1 of the event.</typeparam>
/// <typeparam name="T1">Argument 2 of the event.</typeparam>
/// <typeparam name="T2">Argument 3 of the event.</typeparam>
[Serializable]
public class EngineEvent<T0, T1, T2> : EngineEventBase
{
    private static readonly Type[] Arguments = [typeof(T0), typeof(T1), typeof(T2)];

    [NonSerialized]
    private Action<T0, T1, T2>[]? listeners;

    public override IReadOnlyList<Type> ArgumentTypes => Arguments;

    /// <summary>Number of listeners added at run time.</summary>
    public int ListenerCount => listeners?.Length ?? 0;

    public void AddListener(Action<T0, T1, T2> listener) => AddTo(ref listeners, listener);

    /// <summary>Removes the most recently added equal listener; no-op when absent.</summary>
    public void RemoveListener(Action<T0, T1, T2> listener) => RemoveFrom(ref listeners, listener);

    public override void RemoveAllListeners() => listeners = null;

    public void Invoke(T0 arg0, T1 arg1, T2 arg2)
    {
        InvokePersistent(new EngineEventArguments3<T0, T1, T2>(arg0, arg1, arg2));
        var current = listeners;
        if (current is null)
        {
            return;
        }

        foreach (var l in current)
        {
            try
            {
                l(arg0, arg1, arg2);
            }
            catch (Exception e)
            {
                ReportFailure(l, e);
            }
        }
    }
}
