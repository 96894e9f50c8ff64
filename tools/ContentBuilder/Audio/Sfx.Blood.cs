namespace ContentBuilder.Audio;

internal static partial class Sfx
{
    /// <summary>
    /// A wet squelch: a noise band that slides from <paramref name="fromHz"/> to
    /// <paramref name="toHz"/>, chopped by a fast irregular flutter about <paramref name="flutterHz"/>
    /// times a second, with a slap at the start and a few bubbles popping in it.
    /// </summary>
    private static double[] Blood(ulong seed, double seconds, double fromHz, double toHz, double flutterHz)
    {
        var random = new SeededRandom(seed);
        int length = Dsp.Samples(EffectRate, seconds);
        double[] sound = Squelch(random, seconds, fromHz, toHz, flutterHz);

        Dsp.Mix(sound, NoiseBurst(random, 0.15, FilterKind.Lowpass, _ => 300, 0.9, 0.001, 0.03), 0, 2.5);

        int bubbles = random.Range(4, 8);
        for (int b = 0; b < bubbles; b++)
        {
            double start = random.Range(0.02, seconds * 0.75);
            double span = random.Range(0.015, 0.04);
            double baseHz = random.Range(400, 1200);
            double rise = random.Range(1.5, 2.5);
            double[] bubble = Tone(span, t => baseHz * (1 + ((rise - 1) * t / span)), t => Dsp.AttackDecay(t, 0.001, span / 3));
            Dsp.Mix(sound, bubble, Dsp.Samples(EffectRate, start), random.Range(0.15, 0.35));
        }

        Dsp.Filter(sound, EffectRate, FilterKind.Lowpass, 4000, 0.707);
        Dsp.SoftClip(sound, 1.3);
        return Finish(sound, Math.Min(0.05, length / (double)EffectRate / 4));
    }

    private static double[] Squelch(SeededRandom random, double seconds, double fromHz, double toHz, double flutterHz)
    {
        int length = Dsp.Samples(EffectRate, seconds);
        double[] wet = Dsp.WhiteNoise(random, length);
        Dsp.Filter(wet, EffectRate, FilterKind.Bandpass, t => DetMath.LogLerp(fromHz, toHz, Math.Min(1, t / seconds)), 1.2, passes: 2);

        // Flutter: a fast pulse whose rate drifts, squared so the gaps between the wet bursts open up.
        Func<double, double> drift = Wobble(random, 12, seconds);
        Func<double, double> depth = Wobble(random, 20, seconds);
        double phase = 0;
        for (int i = 0; i < length; i++)
        {
            double t = (double)i / EffectRate;
            double pulse = 0.5 + (0.5 * DetMath.Sin(DetMath.Tau * phase));
            double gate = pulse * pulse * (0.4 + (0.6 * depth(t)));
            wet[i] *= gate * Dsp.AttackDecay(t, 0.004, seconds * 0.35) * 8;
            phase += flutterHz * (0.7 + (0.6 * drift(t))) / EffectRate;
        }

        return wet;
    }

    private static double[] LimbRemoval()
    {
        const double seconds = 0.9;
        const double ripEnd = 0.45;
        var random = new SeededRandom(31);
        int length = Dsp.Samples(EffectRate, seconds);
        var sound = new double[length];

        // The rip: fibres giving way ever faster, then the last few as it comes loose.
        Func<double, double> jerk = Wobble(random, 18, seconds);
        double[] fibres = Grains(
            random,
            seconds,
            t => t < ripEnd ? (300 + (2200 * DetMath.Sin(Math.PI * t / ripEnd))) * (0.3 + (1.4 * jerk(t))) : 0,
            t => t < ripEnd ? 0.5 + (0.5 * t / ripEnd) : 0,
            0.0005);
        Dsp.Filter(fibres, EffectRate, FilterKind.Bandpass, t => 1600 + (1200 * t / ripEnd), 0.8);
        Dsp.Mix(sound, fibres, 0, 3.0);

        // A stretched, zipper-like buzz under the fibres.
        double[] stretch = Dsp.WhiteNoise(random, length);
        Dsp.Filter(stretch, EffectRate, FilterKind.Bandpass, 1800, 0.9);
        Dsp.Shape(stretch, EffectRate, t =>
        {
            double zip = 0.5 + (0.5 * DetMath.Sin(DetMath.Tau * 70 * t * (1 + t)));
            double swell = t < ripEnd ? Math.Min(1, t / 0.03) * (0.4 + (0.6 * t / ripEnd)) : DetMath.Exp(-(t - ripEnd) / 0.01);
            return zip * swell;
        });
        Dsp.Mix(sound, stretch, 0, 1.5);

        // Flesh is wet and dull: keep the hiss out of the rip.
        Dsp.Filter(sound, EffectRate, FilterKind.Lowpass, 5000, 0.707);
        Dsp.Mix(sound, Squelch(random, seconds, 1200, 400, 30), 0, 1.0);

        // The pop as it comes free.
        int pop = Dsp.Samples(EffectRate, ripEnd - 0.01);
        Dsp.Mix(sound, Tone(0.2, t => 70 + (70 * DetMath.Exp(-t / 0.02)), t => Dsp.AttackDecay(t, 0.001, 0.05)), pop, 0.9);
        Dsp.Mix(sound, NoiseBurst(random, 0.1, FilterKind.Lowpass, _ => 600, 0.7, 0.0005, 0.025), pop, 2.0);

        Dsp.SoftClip(sound, 1.4);
        return Finish(sound, 0.05);
    }
}
