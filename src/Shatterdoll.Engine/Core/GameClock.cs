namespace Shatterdoll.Engine;

/// <summary>The world's clocks; read them through <see cref="Time"/>.</summary>
public sealed class GameClock
{
    /// <summary>Seconds of the frame being run (scaled, and clamped to <see cref="MaximumDeltaTime"/>).</summary>
    public float FrameDeltaTime { get; internal set; }

    /// <summary>Seconds of one physics step. Default 0.02.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>The longest frame the game will simulate; slower frames run in slow motion. Default 1/3 s.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Game seconds per real second. Default 1; 0 pauses the game clock.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>
    /// True: the game clock stands still (no physics steps, no scaled time for updates, routines,
    /// particles); frame updates still run, so menus and the camera keep working. Default false.
    /// </summary>
    public bool Paused { get; set; }

    /// <summary>The factor game time runs at this frame: 0 while paused, else <see cref="TimeScale"/>.</summary>
    public float EffectiveTimeScale => Paused ? 0f : TimeScale;

    /// <summary>Real seconds of the frame being run (clamped like <see cref="FrameDeltaTime"/>, not scaled or paused).</summary>
    public float UnscaledFrameDeltaTime { get; internal set; }

    /// <summary>Asks for one physics step on the next frame while paused (the frame then lasts one step of game time).</summary>
    public void StepOnce()
    {
        if (Paused)
        {
            PendingSteps++;
        }
    }

    internal int PendingSteps { get; set; }

    /// <summary>Game seconds since the world started, at the start of the current frame.</summary>
    public float Elapsed { get; internal set; }

    /// <summary>Game seconds of the physics clock (whole steps only).</summary>
    public float FixedElapsed { get; internal set; }

    /// <summary>Real seconds since the world started.</summary>
    public double RealElapsed { get; internal set; }

    /// <summary>Frames run so far; the first frame is frame 1.</summary>
    public int FrameCount { get; internal set; }

    /// <summary>
    /// Frames run while the world was held (<see cref="World.Hold"/>): they count in
    /// <see cref="FrameCount"/>, so input keeps its frame numbers, but simulate nothing.
    /// </summary>
    public int HeldFrameCount { get; internal set; }

    /// <summary>Frames in which the game ran: <see cref="FrameCount"/> without the held ones.</summary>
    public int SimulatedFrameCount => FrameCount - HeldFrameCount;

    /// <summary>
    /// True: every worker job's result is taken exactly its frame budget after it was scheduled,
    /// waiting for the worker if it is late, so a run with a fixed time step repeats exactly.
    /// False (default): results are taken as soon as they are ready and the main thread waits only
    /// where the job's owner says so. See <see cref="Jobs.FrameBudget"/>.
    /// </summary>
    public bool FrameBoundJobs { get; set; }

    /// <summary>Frames per second the window loop aims for. Default 60.</summary>
    public int TargetFrameRate { get; set; } = 60;

    internal bool InFixedStep { get; set; }

    internal float PhysicsAccumulator { get; set; }
}
