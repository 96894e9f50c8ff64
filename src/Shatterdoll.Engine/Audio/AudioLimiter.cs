namespace Shatterdoll.Engine;

/// <summary>
/// A peak limiter for the master output: the mixed samples of all voices pass through it before
/// they reach the speakers. Quiet mixes pass untouched; when overlapping voices add up past
/// <see cref="Ceiling"/> the gain drops at once (so no sample ever goes past it) and comes back
/// smoothly over <see cref="ReleaseSeconds"/>, instead of the hard clipping a plain sum gives.
/// Runs on the audio thread; one instance per output, not shared.
/// </summary>
public sealed class AudioLimiter
{
    private readonly float keep;

    // How far the gain is below 1, kept as such: it shrinks by a factor each frame, which float
    // arithmetic carries all the way down, where adding tiny steps to a gain near 1 would stall.
    private float cut;

    /// <param name="sampleRate">Frames per second of the output.</param>
    /// <param name="ceiling">Largest sample magnitude let through (0..1].</param>
    /// <param name="releaseSeconds">Time for the gain to recover most of the way after a peak.</param>
    public AudioLimiter(int sampleRate, float ceiling = 0.89f, float releaseSeconds = 0.15f)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        if (!(ceiling > 0f && ceiling <= 1f))
        {
            throw new ArgumentOutOfRangeException(nameof(ceiling), ceiling, "The ceiling is a sample magnitude above 0 and at most 1.");
        }

        if (!(releaseSeconds > 0f) || !float.IsFinite(releaseSeconds))
        {
            throw new ArgumentOutOfRangeException(nameof(releaseSeconds), releaseSeconds, "The release time is a finite number of seconds above 0.");
        }

        Ceiling = ceiling;
        ReleaseSeconds = releaseSeconds;
        keep = MathF.Exp(-1f / (releaseSeconds * sampleRate));
    }

    public float Ceiling { get; }

    public float ReleaseSeconds { get; }

    /// <summary>The gain applied to the latest frame (1 while nothing is limited).</summary>
    public float Gain => 1f - cut;

    /// <summary>Limits interleaved samples in place, frame by frame (all channels of a frame get one gain).</summary>
    public void Process(Span<float> samples, int channels)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(channels);
        for (var frame = 0; frame + channels <= samples.Length; frame += channels)
        {
            var peak = 0f;
            for (var c = 0; c < channels; c++)
            {
                var s = samples[frame + c];
                peak = MathF.Max(peak, float.IsFinite(s) ? MathF.Abs(s) : 0f);
            }

            // Within a hair of unity the gain snaps to it, so an unlimited mix passes bit for bit.
            cut = cut < 1e-5f ? 0f : cut * keep;
            var gain = 1f - cut;
            if (peak * gain > Ceiling)
            {
                gain = Ceiling / peak;
                cut = 1f - gain;
            }

            for (var c = 0; c < channels; c++)
            {
                var s = samples[frame + c];
                samples[frame + c] = float.IsFinite(s) ? s * gain : 0f;
            }
        }
    }
}
