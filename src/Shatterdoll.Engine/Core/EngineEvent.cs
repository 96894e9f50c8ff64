namespace Shatterdoll.Engine;

/// <summary>
/// An event list without arguments that scene data can bind: persistent listeners (a target
/// object or component and one of its public methods) set in the document, plus listeners added
/// at run time with <see cref="AddListener"/>. <see cref="Invoke"/> calls the persistent ones
/// first, in document order, then the run-time ones in the order they were added; a listener
/// that throws is logged and the others still run.
/// </summary>
[Serializable]
public class EngineEvent : EngineEventBase
{
    private static readonly Type[] Arguments = [];

    [NonSerialized]
    private Action[]? listeners;

    public override IReadOnlyList<Type> ArgumentTypes => Arguments;

    /// <summary>Number of listeners added at run time.</summary>
    public int ListenerCount => listeners?.Length ?? 0;

    public void AddListener(Action listener) => AddTo(ref listeners, listener);

    /// <summary>Removes the most recently added equal listener; no-op when absent.</summary>
    public void RemoveListener(Action listener) => RemoveFrom(ref listeners, listener);

    public override void RemoveAllListeners() => listeners = null;

    public void Invoke()
    {
        InvokePersistent(new EngineEventArguments0());
        var current = listeners;
        if (current is null)
        {
            return;
        }

        foreach (var l in current)
        {
            try
            {
                l();
            }
            catch (Exception e)
            {
                ReportFailure(l, e);
            }
        }
    }
}
