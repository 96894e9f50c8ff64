namespace Shatterdoll.Engine;

/// <summary>
/// An event list passing 1 argument (see <see cref="EngineEvent"/>). A persistent listener takes
/// the event's arguments, nothing, or one constant stored with it.
/// </summary>
/// <typeparam name="T0">Argument 1 of the event.</typeparam>
[Serializable]
public class EngineEvent<T0> : EngineEventBase
{
    private static readonly Type[] Arguments = [typeof(T0)];

    [NonSerialized]
    private Action<T0>[]? listeners;

    public override IReadOnlyList<Type> ArgumentTypes => Arguments;

    /// <summary>Number of listeners added at run time.</summary>
    public int ListenerCount => listeners?.Length ?? 0;

    public void AddListener(Action<T0> listener) => AddTo(ref listeners, listener);

    /// <summary>Removes the most recently added equal listener; no-op when absent.</summary>
    public void RemoveListener(Action<T0> listener) => RemoveFrom(ref listeners, listener);

    public override void RemoveAllListeners() => listeners = null;

    public void Invoke(T0 arg0)
    {
        InvokePersistent(new EngineEventArguments1<T0>(arg0));
        var current = listeners;
        if (current is null)
        {
            return;
        }

        foreach (var l in current)
        {
            try
            {
                l(arg0);
            }
            catch (Exception e)
            {
                ReportFailure(l, e);
            }
        }
    }
}
