/*
 * Synthesises a two-note chime, a click and a beep, each by mixing short tones, and for the first
 * two noise bursts, into a fresh buffer. The chime ends in Finish like the larger effects; the
 * click and the beep do their own last steps, because they peak lower, at -3 and -6 dBFS, and need
 * other fades.
 */
namespace ContentBuilder.Audio;

internal static partial class Sfx
{
    // Partials of a small struck bell: near-harmonic low ones, spread upper ones that fade first.
    private static readonly (double Ratio, double Gain, double Decay)[] BellPartials =
    [
        (1.0, 1.0, 0.45),
        (2.01, 0.45, 0.22),
        (3.0, 0.2, 0.15),
        (4.17, 0.18, 0.09),
        (5.43, 0.08, 0.06),
    ];

    private static double[] DiamondPickup()
    {
        const double seconds = 0.8;
        var random = new SeededRandom(51);
        var sound = new double[Dsp.Samples(EffectRate, seconds)];

        // E6 then B6, a fifth up: a quick bright "ding-ding".
        (double Note, double Start, double Gain)[] strikes = [(88, 0, 0.8), (95, 0.075, 1.0)];
        foreach ((double note, double start, double gain) in strikes)
        {
            double hz = DetMath.NoteHz(note);
            foreach ((double ratio, double partialGain, double decay) in BellPartials)
            {
                double partialHz = hz * ratio;
                // Each partial lasts from its strike to the end of the buffer, 0.725 s for the
                // second note. The highest, 5.43 times B6, is about 10.7 kHz, below half of
                // EffectRate, so it does not alias.
                double[] partial = Tone(seconds - start, _ => partialHz, t => Dsp.AttackDecay(t, 0.001, decay));
                Dsp.Mix(sound, partial, Dsp.Samples(EffectRate, start), gain * partialGain);
            }

            Dsp.Mix(sound, NoiseBurst(random, 0.02, FilterKind.Highpass, _ => 6000, 0.707, 0.0002, 0.003), Dsp.Samples(EffectRate, start), 0.15 * gain);
        }

        // The reverb changes the level, so it has to run before Finish sets the peak.
        new Reverb(EffectRate, 0.6, 0.75, 0.3).Apply(sound, 0.5);
        return Finish(sound, 0.1);
    }

    private static double[] ButtonClick()
    {
        const double seconds = 0.06;
        var random = new SeededRandom(61);
        var sound = new double[Dsp.Samples(EffectRate, seconds)];
        // This assigns rather than adds, so it must stay ahead of the mixes or it would wipe out
        // their first sample.
        sound[0] = 0.5;
        Dsp.Mix(sound, NoiseBurst(random, seconds, FilterKind.Bandpass, _ => 3200, 3, 0.0001, 0.003), 0, 1.5);
        Dsp.Mix(sound, Tone(seconds, _ => 1800, t => Dsp.AttackDecay(t, 0.0002, 0.004)), 0, 0.4);
        Dsp.Mix(sound, Tone(seconds, _ => 350, t => Dsp.AttackDecay(t, 0.0005, 0.008)), 0, 0.3);
        Dsp.RemoveDc(sound, EffectRate);
        Dsp.Normalize(sound, -3.0);
        // No fade-in here: it would silence the impulse at sample zero.
        return Dsp.Fade(sound, EffectRate, 0, 0.01);
    }

    private static double[] BombBeep()
    {
        const double seconds = 0.09;
        var sound = new double[Dsp.Samples(EffectRate, seconds)];

        // A square-ish 2.2 kHz tone (fundamental and two odd partials), clipped on and off.
        foreach ((double ratio, double gain) in new[] { (1.0, 1.0), (3.0, 0.3), (5.0, 0.12) })
        {
            // The envelope's 0.2 s decay outlasts the 0.09 s beep, so the level sags only a little
            // and the closing fade makes the cut-off.
            Dsp.Mix(sound, Tone(seconds, _ => 2200 * ratio, t => Dsp.AttackDecay(t, 0.002, 0.2)), 0, gain);
        }

        Dsp.RemoveDc(sound, EffectRate);
        Dsp.Normalize(sound, -6.0);
        return Dsp.Fade(sound, EffectRate, 0.002, 0.01);
    }
}
