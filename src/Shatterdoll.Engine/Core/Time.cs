namespace Shatterdoll.Engine;

/// <summary>The current world's time, as components read it.</summary>
public static class Time
{
    private static GameClock Clock => World.Current?.Clock ?? throw new InvalidOperationException("No world is running.");

    /// <summary>Seconds of this frame; inside a physics step, the fixed step.</summary>
    public static float DeltaTime => Clock.InFixedStep ? Clock.FixedDeltaTime : Clock.FrameDeltaTime;

    /// <summary>Real seconds of this frame, neither scaled nor paused (menus, the camera).</summary>
    public static float UnscaledDeltaTime => Clock.UnscaledFrameDeltaTime;

    /// <summary>True while the game clock is paused.</summary>
    public static bool Paused => Clock.Paused;

    /// <summary>Seconds of a physics step (0.02 unless changed).</summary>
    public static float FixedDeltaTime
    {
        get => Clock.FixedDeltaTime;
        set => Clock.FixedDeltaTime = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), "A physics step lasts more than zero seconds.");
    }

    /// <summary>The game clock in seconds; inside a physics step, the physics clock.</summary>
    public static float Elapsed => Clock.InFixedStep ? Clock.FixedElapsed : Clock.Elapsed;

    public static float TimeScale
    {
        get => Clock.TimeScale;
        set => Clock.TimeScale = Math.Max(0f, value);
    }

    public static int FrameCount => Clock.FrameCount;

    public static double RealElapsed => Clock.RealElapsed;

    public static int TargetFrameRate
    {
        get => Clock.TargetFrameRate;
        set => Clock.TargetFrameRate = value;
    }

    public static bool InFixedStep => Clock.InFixedStep;
}
