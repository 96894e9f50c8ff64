using System.Collections;
using System.Diagnostics;

namespace Shardwell;

/// <summary>
/// A routine body run step by step with every step timed: nested bodies it yields are run here
/// (at once, as the routine runner would), everything else it yields (a frame, a wait, another
/// routine) goes to the runner. Each step's main-thread time goes to <see cref="Spent"/>; the
/// meter is told of every step, so physics work done inside one is not counted twice.
/// </summary>
internal sealed class MeteredSteps : IEnumerator
{
    private readonly Stack<IEnumerator> stack = new();
    private readonly HitMeter meter;

    public MeteredSteps(IEnumerator body, HitMeter meter, Action<TimeSpan> spent)
    {
        stack.Push(body);
        this.meter = meter;
        Spent = spent;
    }

    public object? Current { get; private set; }

    /// <summary>Where each step's time goes.</summary>
    public Action<TimeSpan> Spent { get; }

    public bool MoveNext()
    {
        var started = Stopwatch.GetTimestamp();
        var physics = meter.PhysicsWork;
        try
        {
            while (stack.Count > 0)
            {
                var top = stack.Peek();
                if (!top.MoveNext())
                {
                    // A nested body is done: its caller goes on at once.
                    stack.Pop();
                    continue;
                }

                if (top.Current is IEnumerator nested)
                {
                    stack.Push(nested);
                    continue;
                }

                Current = top.Current;
                return true;
            }

            Current = null;
            return false;
        }
        finally
        {
            Spent(Stopwatch.GetElapsedTime(started));
            meter.CountedInStep(meter.PhysicsWork - physics);
        }
    }

    public void Reset() => throw new NotSupportedException("A routine runs once.");
}
