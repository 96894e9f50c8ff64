namespace Shatterdoll.Engine.Jobs;

/// <summary>
/// When a worker job's result is taken, counted in frames from the frame it was scheduled in.
/// Free-running (the default): as soon as the job is done, or at the end of the budget when the
/// owner forces it then. Under <see cref="GameClock.FrameBoundJobs"/>: exactly at the end of the
/// budget, never earlier, so the result lands in the same frame however fast the worker was.
/// </summary>
public readonly struct FrameBudget
{
    private readonly GameClock clock;
    private readonly int startFrame;
    private readonly int frames;
    private readonly bool forceAtEnd;

    /// <param name="clock">The clock of the world the job's owner lives in.</param>
    /// <param name="frames">Frames from scheduling to the latest take (0: this frame).</param>
    /// <param name="forceAtEnd">Free-running, take the result at the end of the budget even if
    /// the job is still running (the owner then waits for it). False: free-running owners never wait.</param>
    public FrameBudget(GameClock clock, int frames, bool forceAtEnd)
    {
        ArgumentNullException.ThrowIfNull(clock);
        this.clock = clock;
        startFrame = clock.SimulatedFrameCount;
        this.frames = Math.Max(0, frames);
        this.forceAtEnd = forceAtEnd;
    }

    /// <summary>Frames run since the job was scheduled (held frames, which simulate nothing, not counted).</summary>
    public int FramesWaited => clock is null ? 0 : clock.SimulatedFrameCount - startFrame;

    /// <summary>True once the whole budget has passed.</summary>
    public bool Spent => FramesWaited >= frames;

    /// <summary>
    /// True when the result is to be taken now, given whether the job has finished. A true answer
    /// with the job unfinished means the owner waits for it.
    /// </summary>
    public bool IsDue(bool completed)
    {
        if (clock is null)
        {
            return true;
        }

        if (clock.FrameBoundJobs)
        {
            return Spent;
        }

        return completed || (forceAtEnd && Spent);
    }
}
