namespace Shatterdoll.Engine;

/// <summary>
/// Frame rate for a display: gathers the wall-clock length of each frame and, once per
/// <see cref="RefreshSeconds"/>, turns the frames of that window into one reading, so the rate
/// and the frame time shown always describe the same frames (rate × time = 1000) and hold still
/// long enough to read.
/// </summary>
public sealed class FrameRateMeter
{
    private double windowSeconds;
    private int windowFrames;

    public FrameRateMeter(double refreshSeconds = 0.5)
    {
        if (!(refreshSeconds > 0) || !double.IsFinite(refreshSeconds))
        {
            throw new ArgumentOutOfRangeException(nameof(refreshSeconds), refreshSeconds, "The refresh interval is a finite number of seconds above 0.");
        }

        RefreshSeconds = refreshSeconds;
    }

    public double RefreshSeconds { get; }

    /// <summary>Frames per second over the latest window; 0 before the first reading.</summary>
    public double FramesPerSecond { get; private set; }

    /// <summary>Mean milliseconds per frame over the latest window; 0 before the first reading.</summary>
    public double MillisecondsPerFrame { get; private set; }

    /// <summary>Adds one frame that took <paramref name="seconds"/>; true when this frame closed a window and the reading changed.</summary>
    public bool AddFrame(double seconds)
    {
        if (!(seconds >= 0) || !double.IsFinite(seconds))
        {
            return false;
        }

        windowSeconds += seconds;
        windowFrames++;
        if (windowSeconds < RefreshSeconds)
        {
            return false;
        }

        FramesPerSecond = windowFrames / windowSeconds;
        MillisecondsPerFrame = windowSeconds * 1000 / windowFrames;
        windowSeconds = 0;
        windowFrames = 0;
        return true;
    }
}
