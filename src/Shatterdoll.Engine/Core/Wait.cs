namespace Shatterdoll.Engine;

/// <summary>
/// What a routine can yield. <c>yield return null</c> waits one frame; yielding another
/// <see cref="Routine"/> waits for it to end; yielding an <see cref="System.Collections.IEnumerator"/>
/// runs it to its end as a nested step.
/// </summary>
public abstract class Wait
{
    private protected Wait()
    {
    }

    /// <summary>Waits until the game clock has moved on by the given seconds (at least one frame).</summary>
    public static Wait Seconds(float seconds) => new WaitSeconds(seconds);

    /// <summary>Waits until the condition holds, tested once per frame.</summary>
    public static Wait Until(Func<bool> condition) => new WaitUntil(condition ?? throw new ArgumentNullException(nameof(condition)));

    /// <summary>Waits while the condition holds, tested once per frame.</summary>
    public static Wait While(Func<bool> condition)
    {
        ArgumentNullException.ThrowIfNull(condition);
        return new WaitUntil(() => !condition());
    }

    /// <summary>Resumes right after the next physics step.</summary>
    public static Wait FixedStep { get; } = new WaitFixedStep();

    internal sealed class WaitSeconds(float seconds) : Wait
    {
        public float Duration { get; } = seconds;
    }

    internal sealed class WaitUntil(Func<bool> condition) : Wait
    {
        public Func<bool> Condition { get; } = condition;
    }

    internal sealed class WaitFixedStep : Wait
    {
    }
}
