/*
 * Packs the arguments of one event invoke into a struct chosen by argument count, so a persistent
 * listener can be called through a typed delegate. InvokePersistent passes TryInvoke the delegate
 * that EngineEventCall.Bind made. When there is no delegate, or TryInvoke returns false, ToArray
 * supplies the arguments for the reflection call.
 */
namespace Shatterdoll.Engine;

/// <summary>The arguments of one invoke, packed without allocating for the typed path.</summary>
internal interface IEngineEventArguments
{
    /// <summary>Calls d when it is an Action of these arguments or of none; false otherwise.</summary>
    bool TryInvoke(Delegate d);

    /// <summary>
    /// Value-type arguments are boxed here, so InvokePersistent calls this only on the reflection
    /// path.
    /// </summary>
    object?[] ToArray();
}

internal readonly struct EngineEventArguments0 : IEngineEventArguments
{
    public bool TryInvoke(Delegate d)
    {
        if (d is Action a)
        {
            a();
            return true;
        }

        return false;
    }

    public object?[] ToArray() => [];
}

internal readonly struct EngineEventArguments1<T0>(T0 a0) : IEngineEventArguments
{
    public bool TryInvoke(Delegate d)
    {
        switch (d)
        {
            case Action<T0> a:
                a(a0);
                return true;
            // Serves a listener bound with NoArguments: a0 is dropped.
            case Action a:
                a();
                return true;
            default:
                return false;
        }
    }

    public object?[] ToArray() => [a0];
}

internal readonly struct EngineEventArguments2<T0, T1>(T0 a0, T1 a1) : IEngineEventArguments
{
    public bool TryInvoke(Delegate d)
    {
        switch (d)
        {
            case Action<T0, T1> a:
                a(a0, a1);
                return true;
            case Action a:
                a();
                return true;
            default:
                return false;
        }
    }

    public object?[] ToArray() => [a0, a1];
}

internal readonly struct EngineEventArguments3<T0, T1, T2>(T0 a0, T1 a1, T2 a2) : IEngineEventArguments
{
    public bool TryInvoke(Delegate d)
    {
        switch (d)
        {
            case Action<T0, T1, T2> a:
                a(a0, a1, a2);
                return true;
            case Action a:
                a();
                return true;
            // False means nothing was called; an exception from the listener passes through to
            // InvokePersistent, which logs it.
            default:
                return false;
        }
    }

    /// <summary>
    /// Reflection matches arguments by position, so the order must stay that of the event's
    /// ArgumentTypes.
    /// </summary>
    public object?[] ToArray() => [a0, a1, a2];
}
