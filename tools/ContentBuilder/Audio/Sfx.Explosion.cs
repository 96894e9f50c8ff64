namespace ContentBuilder.Audio;

internal static partial class Sfx
{
    private static double[] Explosion()
    {
        const double seconds = 2.2;
        var random = new SeededRandom(21);
        int length = Dsp.Samples(EffectRate, seconds);
        var sound = new double[length];

        // The boom: a sub-bass thump that sinks from about 110 Hz towards 40 Hz.
        Dsp.Mix(sound, Tone(1.6, t => 38 + (75 * DetMath.Exp(-t / 0.09)), t => Dsp.AttackDecay(t, 0.004, 0.45)));

        // The blast: noise whose bright front closes quickly down to a dull roar.
        double[] blast = Dsp.WhiteNoise(random, length);
        Dsp.Filter(blast, EffectRate, FilterKind.Lowpass, t => 90 + (3000 * DetMath.Exp(-t / 0.04)), 0.8, passes: 2);
        Dsp.Mix(sound, Dsp.Shape(blast, EffectRate, t => Dsp.AttackDecay(t, 0.002, 0.3)), 0, 2.2);

        // The roar: the fire ball's mid-range noise, gone within a few tenths of a second.
        double[] roar = Dsp.WhiteNoise(random, length);
        Dsp.Filter(roar, EffectRate, FilterKind.Lowpass, t => 300 + (900 * DetMath.Exp(-t / 0.25)), 0.7, passes: 2);
        Dsp.Mix(sound, Dsp.Shape(roar, EffectRate, t => Dsp.AttackDecay(t, 0.01, 0.2)), 0, 0.8);

        // The rumble: deep rolling noise that swells and ebbs as it dies away.
        Func<double, double> roll = Wobble(random, 9, seconds);
        double[] rumble = Dsp.BrownNoise(random, length);
        Dsp.Filter(rumble, EffectRate, FilterKind.Lowpass, 160, 0.707, passes: 2);
        Dsp.Mix(sound, Dsp.Shape(rumble, EffectRate, t => Dsp.AttackDecay(t, 0.06, 0.75) * (0.45 + (0.55 * roll(t)))), 0, 1.3);

        // A hard edge on the front, and debris pattering down under the rumble.
        Dsp.Mix(sound, NoiseBurst(random, 0.03, FilterKind.Highpass, _ => 1500, 0.707, 0.0003, 0.004), 0, 0.6);
        double[] debris = Grains(random, seconds, t => t is > 0.08 and < 1.5 ? 60 * DetMath.Exp(-t / 0.5) : 0, t => 1 - (t / 1.5), 0.0015);
        Dsp.Filter(debris, EffectRate, FilterKind.Lowpass, 2500, 0.707);
        Dsp.Mix(sound, debris, 0, 0.25);

        Dsp.SoftClip(sound, 2.0);
        return Finish(sound, 0.3);
    }
}
