namespace Shatterdoll.Engine.Tests.Core;

public sealed class FrameRateMeterTests
{
    [Fact]
    public void A_reading_averages_the_frames_of_its_window_and_holds_until_the_next_window_closes()
    {
        var meter = new FrameRateMeter(0.5);
        // Quick frames with one slow one among them: 10 ms ×  30, then 88 ms, then 10 ms × 19.
        var changed = new List<int>();
        double[] frames = [.. Enumerable.Repeat(0.01, 30), 0.088, .. Enumerable.Repeat(0.01, 19)];
        for (var i = 0; i < frames.Length; i++)
        {
            if (meter.AddFrame(frames[i]))
            {
                changed.Add(i);
            }
        }

        // One reading, at the 43rd frame (0.3 + 0.088 + 0.12 s, the first past half a second), of those 43 frames.
        Assert.Equal([42], changed);
        Assert.Equal(43 / (0.3 + 0.088 + 0.12), meter.FramesPerSecond, 6);
        Assert.Equal(1000.0, meter.FramesPerSecond * meter.MillisecondsPerFrame, 6);

        // A run of 88 ms frames reads about 11 fps, never hundreds.
        for (var i = 0; i < 12; i++)
        {
            meter.AddFrame(0.088);
        }

        Assert.Equal(88.0, meter.MillisecondsPerFrame, 6);
        Assert.Equal(1000.0 / 88.0, meter.FramesPerSecond, 6);
    }

    [Fact]
    public void Before_the_first_window_it_reads_zero_and_bad_frame_times_are_ignored()
    {
        var meter = new FrameRateMeter();
        Assert.False(meter.AddFrame(double.NaN));
        Assert.False(meter.AddFrame(-1));
        Assert.False(meter.AddFrame(0.1));
        Assert.Equal((0.0, 0.0), (meter.FramesPerSecond, meter.MillisecondsPerFrame));
        Assert.Throws<ArgumentOutOfRangeException>(() => new FrameRateMeter(0));
    }
}
