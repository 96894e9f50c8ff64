namespace ContentBuilder.Audio;

/// <summary>Buffer operations shared by the sound recipes; buffers are mono, full scale ±1.</summary>
internal static class Dsp
{
    public static int Samples(int sampleRate, double seconds) => (int)Math.Round(seconds * sampleRate);

    public static double[] WhiteNoise(SeededRandom random, int length)
    {
        var noise = new double[length];
        for (int i = 0; i < noise.Length; i++)
        {
            noise[i] = random.Bipolar();
        }

        return noise;
    }

    /// <summary>Integrated white noise with a slow leak: the deep, rolling noise of rumbles.</summary>
    public static double[] BrownNoise(SeededRandom random, int length)
    {
        var noise = new double[length];
        double level = 0;
        for (int i = 0; i < noise.Length; i++)
        {
            level = (level * 0.995) + (random.Bipolar() * 0.1);
            noise[i] = level;
        }

        return noise;
    }

    /// <summary>
    /// Runs a filter over <paramref name="buffer"/> in place; <paramref name="hzAt"/> gives the
    /// cut-off or centre for a time in seconds, so one call makes a sweep.
    /// </summary>
    public static double[] Filter(double[] buffer, int sampleRate, FilterKind kind, Func<double, double> hzAt, double q = 0.707, int passes = 1)
    {
        for (int pass = 0; pass < passes; pass++)
        {
            var filter = default(Biquad);
            double lastHz = double.NaN;
            for (int i = 0; i < buffer.Length; i++)
            {
                double hz = hzAt((double)i / sampleRate);
                if (hz != lastHz)
                {
                    Set(ref filter, kind, sampleRate, hz, q);
                    lastHz = hz;
                }

                buffer[i] = filter.Process(buffer[i]);
            }
        }

        return buffer;
    }

    public static double[] Filter(double[] buffer, int sampleRate, FilterKind kind, double hz, double q = 0.707, int passes = 1) =>
        Filter(buffer, sampleRate, kind, _ => hz, q, passes);

    private static void Set(ref Biquad filter, FilterKind kind, int sampleRate, double hz, double q)
    {
        switch (kind)
        {
            case FilterKind.Lowpass:
                filter.SetLowpass(sampleRate, hz, q);
                break;
            case FilterKind.Highpass:
                filter.SetHighpass(sampleRate, hz, q);
                break;
            case FilterKind.Bandpass:
                filter.SetBandpass(sampleRate, hz, q);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(kind), kind, "Unknown filter kind.");
        }
    }

    /// <summary>Multiplies every sample by <paramref name="gainAt"/> of its time in seconds.</summary>
    public static double[] Shape(double[] buffer, int sampleRate, Func<double, double> gainAt)
    {
        for (int i = 0; i < buffer.Length; i++)
        {
            buffer[i] *= gainAt((double)i / sampleRate);
        }

        return buffer;
    }

    /// <summary>Adds <paramref name="source"/> × <paramref name="gain"/> into <paramref name="target"/> from sample <paramref name="offset"/>; what overhangs the end is dropped.</summary>
    public static void Mix(double[] target, double[] source, int offset = 0, double gain = 1)
    {
        for (int i = 0; i < source.Length; i++)
        {
            int at = offset + i;
            if (at >= 0 && at < target.Length)
            {
                target[at] += source[i] * gain;
            }
        }
    }

    /// <summary>As <see cref="Mix"/>, but what overhangs the end comes in again at the start: for seamless loops.</summary>
    public static void MixWrapped(double[] target, double[] source, int offset, double gain = 1)
    {
        int length = target.Length;
        for (int i = 0; i < source.Length; i++)
        {
            int at = ((offset + i) % length + length) % length;
            target[at] += source[i] * gain;
        }
    }

    /// <summary>
    /// Runs an effect with memory (filters, echoes, reverb) over a loop as if it had been playing
    /// for ever: the effect sees the loop twice and the second pass is kept, so the tail of the end
    /// carries over into the start.
    /// </summary>
    public static double[] ProcessLooped(double[] loop, Func<double[], double[]> effect)
    {
        var twice = new double[loop.Length * 2];
        loop.CopyTo(twice, 0);
        loop.CopyTo(twice, loop.Length);
        double[] processed = effect(twice);
        return processed[loop.Length..];
    }

    /// <summary>Saturates with tanh; <paramref name="drive"/> above 1 thickens, the result stays inside ±1.</summary>
    public static double[] SoftClip(double[] buffer, double drive)
    {
        double norm = 1 / DetMath.Tanh(drive);
        for (int i = 0; i < buffer.Length; i++)
        {
            buffer[i] = DetMath.Tanh(buffer[i] * drive) * norm;
        }

        return buffer;
    }

    public static double Peak(ReadOnlySpan<double> buffer)
    {
        double peak = 0;
        foreach (double sample in buffer)
        {
            peak = Math.Max(peak, Math.Abs(sample));
        }

        return peak;
    }

    /// <summary>Scales the buffer so its peak sits at <paramref name="peakDb"/> dBFS.</summary>
    public static double[] Normalize(double[] buffer, double peakDb)
    {
        double peak = Peak(buffer);
        if (peak == 0)
        {
            return buffer;
        }

        double gain = DetMath.Exp(peakDb / 20 * DetMath.Log(10)) / peak;
        for (int i = 0; i < buffer.Length; i++)
        {
            buffer[i] *= gain;
        }

        return buffer;
    }

    /// <summary>Ramps the first and last samples so the sound starts and stops without a click.</summary>
    public static double[] Fade(double[] buffer, int sampleRate, double inSeconds, double outSeconds)
    {
        int fadeIn = Math.Min(buffer.Length, Samples(sampleRate, inSeconds));
        int fadeOut = Math.Min(buffer.Length, Samples(sampleRate, outSeconds));
        for (int i = 0; i < fadeIn; i++)
        {
            buffer[i] *= (double)i / fadeIn;
        }

        for (int i = 0; i < fadeOut; i++)
        {
            buffer[buffer.Length - 1 - i] *= (double)i / fadeOut;
        }

        return buffer;
    }

    /// <summary>Removes a DC offset with a gentle high-pass at 20 Hz.</summary>
    public static double[] RemoveDc(double[] buffer, int sampleRate) =>
        Filter(buffer, sampleRate, FilterKind.Highpass, 20.0, 0.707);

    /// <summary>An envelope that rises linearly over <paramref name="attack"/> seconds, then falls exponentially with time constant <paramref name="decay"/>.</summary>
    public static double AttackDecay(double t, double attack, double decay)
    {
        if (t < 0)
        {
            return 0;
        }

        return t < attack ? t / attack : DetMath.Exp(-(t - attack) / decay);
    }
}
