/*
 * Renders the breaking sounds. Break lays a low knock, the snaps from Cracks and the grit from
 * Crumble into one buffer, then saturates and finishes it. The layers draw from one seeded
 * generator, so the order of calls and draws is part of the sound: moving one changes the random
 * values that follow. Recipe gains mainly set the balance between layers, since Finish brings the
 * peak to a fixed level.
 */
namespace ContentBuilder.Audio;

internal static partial class Sfx
{
    /// <summary>
    /// In all four recipes GritSeconds is 0.1 s less than Seconds, so new grains stop before the
    /// 0.03 s closing fade begins.
    /// </summary>
    private static readonly BreakRecipe Destruction1 = new(
        Seed: 11, Seconds: 0.65, ThumpHz: 90, ThumpGain: 0.8, Cracks: 9, CrackSpread: 0.18,
        CrackLowHz: 700, CrackHighHz: 4500, BodyHz: [420, 980, 2300], BodyMix: 1.2,
        GritSeconds: 0.55, GritRate: 600, GritHz: 1800, GritGain: 0.35);

    private static readonly BreakRecipe Destruction2 = new(
        Seed: 12, Seconds: 0.45, ThumpHz: 110, ThumpGain: 0.6, Cracks: 14, CrackSpread: 0.22,
        CrackLowHz: 500, CrackHighHz: 3000, BodyHz: [260, 590, 1150, 1900], BodyMix: 2.0,
        GritSeconds: 0.35, GritRate: 500, GritHz: 1200, GritGain: 0.25);

    private static readonly BreakRecipe Destruction3 = new(
        Seed: 13, Seconds: 0.8, ThumpHz: 80, ThumpGain: 0.7, Cracks: 11, CrackSpread: 0.15,
        CrackLowHz: 1500, CrackHighHz: 7000, BodyHz: [1300, 2700, 4100], BodyMix: 0.8,
        GritSeconds: 0.7, GritRate: 800, GritHz: 2500, GritGain: 0.5);

    private static readonly BreakRecipe Destruction4 = new(
        Seed: 14, Seconds: 0.95, ThumpHz: 60, ThumpGain: 1.1, Cracks: 7, CrackSpread: 0.12,
        CrackLowHz: 600, CrackHighHz: 3500, BodyHz: [350, 800], BodyMix: 1.0,
        GritSeconds: 0.85, GritRate: 900, GritHz: 1400, GritGain: 0.6);

    private static double[] Break(BreakRecipe recipe)
    {
        var random = new SeededRandom(recipe.Seed);
        int length = Dsp.Samples(EffectRate, recipe.Seconds);
        var sound = new double[length];

        // The impact itself: a low knock whose pitch falls as the material gives.
        double thumpHz = recipe.ThumpHz;
        // The pitch starts at 2.2 times ThumpHz and settles towards ThumpHz with a 12 ms time
        // constant: 198 Hz falling to 90 Hz for Destruction1.
        Dsp.Mix(sound, Tone(0.25, t => thumpHz * (1 + (1.2 * DetMath.Exp(-t / 0.012))), t => Dsp.AttackDecay(t, 0.001, 0.05)), 0, recipe.ThumpGain * 0.6);
        Dsp.Mix(sound, NoiseBurst(random, 0.2, FilterKind.Lowpass, _ => 500, 0.7, 0.0005, 0.03), 0, recipe.ThumpGain * 1.5);

        Dsp.Mix(sound, Cracks(random, recipe));
        Dsp.Mix(sound, Crumble(random, recipe));
        Dsp.SoftClip(sound, 1.5);
        return Finish(sound, 0.03);
    }

    /// <summary>Snaps of band-limited noise bunched at the start, rung through the material's resonances.</summary>
    private static double[] Cracks(SeededRandom random, BreakRecipe recipe)
    {
        var cracks = new double[Dsp.Samples(EffectRate, recipe.Seconds)];
        for (int c = 0; c < recipe.Cracks; c++)
        {
            double u = random.NextDouble();
            // The first crack sits at time zero, so the break has no silent lead-in. For the
            // others the power pulls starts forward: u = 0.5 with a spread of 0.18 s gives about
            // 0.055 s, not 0.09 s.
            double start = c == 0 ? 0 : recipe.CrackSpread * DetMath.Pow(u, 1.7);
            // Later cracks weaken with their start, down to 0.4 of the drawn level at the full
            // spread. CrackSpread must be above zero, or 0 / 0 makes the level NaN.
            double level = c == 0 ? 1.0 : random.Range(0.3, 0.9) * (1 - (0.6 * start / recipe.CrackSpread));
            double centre = DetMath.LogLerp(recipe.CrackLowHz, recipe.CrackHighHz, random.NextDouble());
            double q = random.Range(1.2, 4.0);
            double decay = random.Range(0.0015, 0.006);

            // Band-passing thins the noise; the square root of the Q brings it back to a like level.
            double[] snap = NoiseBurst(random, decay * 6, FilterKind.Bandpass, _ => centre, q, 0.0002, decay);
            Dsp.Mix(cracks, snap, Dsp.Samples(EffectRate, start), level * 3 * Math.Sqrt(q));
        }

        var sound = (double[])cracks.Clone();
        foreach (double hz in recipe.BodyHz)
        {
            // Filter works in place, so each resonance gets its own copy of the dry cracks;
            // sharing one buffer would chain the narrow bands instead of adding them.
            double[] ring = Dsp.Filter((double[])cracks.Clone(), EffectRate, FilterKind.Bandpass, hz, 9);
            Dsp.Mix(sound, ring, 0, recipe.BodyMix * 2.5);
        }

        return sound;
    }

    /// <summary>Grit that trickles away after the break: fine sand, a few pebbles, and a soft low crumble.</summary>
    private static double[] Crumble(SeededRandom random, BreakRecipe recipe)
    {
        double span = recipe.GritSeconds;
        // Wobble makes its random draws here, up front; jerk only interpolates between them, so
        // calling it leaves the draws inside Grains undisturbed.
        Func<double, double> jerk = Wobble(random, 25, recipe.Seconds);
        double[] grit = Grains(
            random,
            recipe.Seconds,
            t => t < span ? recipe.GritRate * DetMath.Exp(-t / (span / 3)) * jerk(t) : 0,
            t => t < span ? 1 - (t / span) : 0,
            0.0004);
        Dsp.Filter(grit, EffectRate, FilterKind.Highpass, recipe.GritHz, 0.707, passes: 2);
        Dsp.Filter(grit, EffectRate, FilterKind.Lowpass, 9000, 0.707);

        double[] pebbles = Grains(
            random,
            recipe.Seconds,
            t => t < span ? recipe.GritRate / 8 * DetMath.Exp(-t / (span / 2)) : 0,
            t => t < span ? 1 - (t / span) : 0,
            0.002);
        Dsp.Filter(pebbles, EffectRate, FilterKind.Bandpass, recipe.GritHz * 0.7, 1.5);
        Dsp.Mix(grit, pebbles, 0, 1.5);

        double[] rumble = Dsp.BrownNoise(random, Dsp.Samples(EffectRate, recipe.Seconds));
        Dsp.Filter(rumble, EffectRate, FilterKind.Lowpass, 300, 0.707, passes: 2);
        Dsp.Shape(rumble, EffectRate, t => Dsp.AttackDecay(t, 0.01, span / 3));
        Dsp.Mix(grit, rumble, 0, recipe.ThumpGain * 0.25);
        // GritGain scales the whole layer, rumble included: Destruction1's rumble enters the break
        // at 0.8 * 0.25 * 0.35 = 0.07.
        return Dsp.Shape(grit, EffectRate, _ => recipe.GritGain);
    }
}
