using System.Collections;

namespace Shatterdoll.Engine;

/// <summary>A running stepwise routine. Yield it from another routine to wait for its end.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> stack = new();

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        stack.Push(body);
    }

    public Component Owner { get; }

    /// <summary>The routine has run to its end or was stopped.</summary>
    public bool IsDone { get; internal set; }

    internal int LastStepFrame { get; set; } = -1;

    internal float ResumeAt { get; set; } = float.NegativeInfinity;

    internal Func<bool>? Until { get; set; }

    internal Routine? Awaited { get; set; }

    internal bool AwaitsFixedStep { get; set; }
}
