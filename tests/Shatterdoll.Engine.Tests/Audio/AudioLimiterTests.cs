namespace Shatterdoll.Engine.Tests.Audio;

public sealed class AudioLimiterTests
{
    private const int Rate = 48000;

    [Fact]
    public void Overlapping_full_scale_hits_never_pass_the_ceiling_and_a_quiet_mix_passes_untouched()
    {
        var limiter = new AudioLimiter(Rate);
        // Four hits at full scale landing 10 ms apart on both channels, summed as the mixer does.
        var mix = new float[Rate / 2 * 2];
        for (var hit = 0; hit < 4; hit++)
        {
            for (var i = 0; i < Rate / 10; i++)
            {
                var frame = (hit * Rate / 100) + i;
                var s = MathF.Sin(i * 0.07f * (hit + 1)) * MathF.Exp(-i / 2000f);
                mix[2 * frame] += s;
                mix[(2 * frame) + 1] += s;
            }
        }

        Assert.True(mix.Max(MathF.Abs) > 2f, "the unlimited mix should clip");
        limiter.Process(mix, 2);
        Assert.True(mix.Max(MathF.Abs) <= limiter.Ceiling + 1e-6f, $"peak {mix.Max(MathF.Abs)}");

        // Long after the hits the gain is back, and a quiet tone comes out as it went in.
        var quiet = Enumerable.Range(0, Rate * 6).Select(i => 0.3f * MathF.Sin(i * 0.05f)).ToArray();
        var copy = quiet.ToArray();
        limiter.Process(quiet, 2);
        Assert.True(limiter.Gain > 0.999f, $"gain {limiter.Gain}");
        Assert.Equal(copy[^1000..], quiet[^1000..]);
    }

    [Fact]
    public void The_gain_comes_back_gradually_after_a_peak_and_bad_samples_come_out_silent()
    {
        var limiter = new AudioLimiter(Rate, ceiling: 0.5f, releaseSeconds: 0.1f);
        float[] burst = [1f, -1f, float.NaN, float.PositiveInfinity];
        limiter.Process(burst, 2);
        Assert.Equal([0.5f, -0.5f, 0f, 0f], burst.Select(s => MathF.Round(s, 3)));

        // A tenth of a second later it has recovered most of the way, not all at once.
        var soft = new float[Rate / 10 * 2];
        limiter.Process(soft, 2);
        Assert.InRange(limiter.Gain, 0.75f, 0.95f);
    }

    [Theory]
    [InlineData(0, 0.9f, 0.1f)]
    [InlineData(48000, 0f, 0.1f)]
    [InlineData(48000, 1.5f, 0.1f)]
    [InlineData(48000, 0.9f, 0f)]
    public void Settings_out_of_range_are_refused(int rate, float ceiling, float release) =>
        Assert.ThrowsAny<ArgumentOutOfRangeException>(() => new AudioLimiter(rate, ceiling, release));
}
