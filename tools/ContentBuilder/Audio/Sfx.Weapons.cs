/*
 * Renders the gunshots. Shot builds a dry signal from a pressure step, bright noise, a sweeping
 * noise body and a falling boom, and saturates it. Only then does it add the echo and the reverb
 * to a copy, so the tail itself is not driven into the clipper. Crack and body noise draw in turn
 * from one seeded generator, so swapping them changes the sound.
 */
namespace ContentBuilder.Audio;

internal static partial class Sfx
{
    private static readonly ShotRecipe PistolShot = new(
        Seed: 41, Seconds: 0.7, CrackGain: 0.8, CrackHz: 2000, CrackDecay: 0.0012,
        BodyFromHz: 5000, BodyToHz: 700, BodySweep: 0.012, BodyDecay: 0.03, BodyGain: 1.2,
        BoomFromHz: 220, BoomToHz: 110, BoomDecay: 0.035, BoomGain: 0.6,
        RoomScale: 0.8, RoomFeedback: 0.8, RoomDamping: 0.35, RoomWet: 0.35, EchoDelay: 0.09, EchoGain: 0.15);

    /// <summary>
    /// Against the other shots this has the highest crack and body cutoffs, the weakest boom and
    /// the latest, loudest echo.
    /// </summary>
    private static readonly ShotRecipe RifleShot = new(
        Seed: 42, Seconds: 0.95, CrackGain: 1.2, CrackHz: 3500, CrackDecay: 0.0008,
        BodyFromHz: 9000, BodyToHz: 2000, BodySweep: 0.008, BodyDecay: 0.016, BodyGain: 1.0,
        BoomFromHz: 260, BoomToHz: 120, BoomDecay: 0.025, BoomGain: 0.3,
        RoomScale: 1.1, RoomFeedback: 0.85, RoomDamping: 0.25, RoomWet: 0.4, EchoDelay: 0.16, EchoGain: 0.3);

    private static readonly ShotRecipe ShotgunShot = new(
        Seed: 43, Seconds: 1.1, CrackGain: 0.9, CrackHz: 1200, CrackDecay: 0.002,
        BodyFromHz: 3000, BodyToHz: 250, BodySweep: 0.03, BodyDecay: 0.07, BodyGain: 1.5,
        BoomFromHz: 130, BoomToHz: 50, BoomDecay: 0.09, BoomGain: 1.1,
        RoomScale: 1.0, RoomFeedback: 0.84, RoomDamping: 0.55, RoomWet: 0.25, EchoDelay: 0.12, EchoGain: 0.2);

    // Fired many times a second, so short and tight: a bright crack, little boom, a small dry room.
    private static readonly ShotRecipe MachineGunShot = new(
        Seed: 44, Seconds: 0.4, CrackGain: 1.0, CrackHz: 2600, CrackDecay: 0.0009,
        BodyFromHz: 6500, BodyToHz: 1200, BodySweep: 0.008, BodyDecay: 0.018, BodyGain: 1.0,
        BoomFromHz: 200, BoomToHz: 120, BoomDecay: 0.02, BoomGain: 0.35,
        RoomScale: 0.6, RoomFeedback: 0.6, RoomDamping: 0.45, RoomWet: 0.22, EchoDelay: 0.07, EchoGain: 0.1);

    private static double[] Shot(ShotRecipe recipe)
    {
        var random = new SeededRandom(recipe.Seed);
        int length = Dsp.Samples(EffectRate, recipe.Seconds);
        var dry = new double[length];

        // The crack: a pressure step (up, then through zero) under bright noise, all in the first milliseconds.
        int step = Math.Max(2, Dsp.Samples(EffectRate, 0.00025));
        // The ramp starts at +CrackGain and falls in a straight line, stopping just short of
        // -CrackGain: with 11 steps the last factor is 1 - 20 / 11, about -0.82.
        for (int i = 0; i < step; i++)
        {
            dry[i] += recipe.CrackGain * (1 - (2.0 * i / step));
        }

        Dsp.Mix(dry, NoiseBurst(random, recipe.CrackDecay * 8, FilterKind.Highpass, _ => recipe.CrackHz, 0.707, 0.0001, recipe.CrackDecay), 0, recipe.CrackGain);

        double[] body = Dsp.WhiteNoise(random, length);
        // The cutoff falls exponentially from BodyFromHz to BodyToHz. For PistolShot it is 5000 Hz
        // at the start and about 2280 Hz after 12 ms, on its way to 700 Hz.
        Dsp.Filter(body, EffectRate, FilterKind.Lowpass, t => recipe.BodyToHz + ((recipe.BodyFromHz - recipe.BodyToHz) * DetMath.Exp(-t / recipe.BodySweep)), 0.9);
        Dsp.Mix(dry, Dsp.Shape(body, EffectRate, t => Dsp.AttackDecay(t, 0.0005, recipe.BodyDecay)), 0, recipe.BodyGain);

        double boomFrom = recipe.BoomFromHz;
        double boomTo = recipe.BoomToHz;
        // Eight decay times let the boom die out before its buffer ends, so it stops without a
        // click.
        Dsp.Mix(dry, Tone(recipe.BoomDecay * 8, t => boomTo + ((boomFrom - boomTo) * DetMath.Exp(-t / 0.01)), t => Dsp.AttackDecay(t, 0.0008, recipe.BoomDecay)), 0, recipe.BoomGain);

        // Guns overdrive the ear; a hard saturation keeps the crack on top.
        Dsp.SoftClip(dry, 2.5);

        // The tail: the room, and a duller reflection from something far away.
        var sound = (double[])dry.Clone();
        // Filter overwrites its input, hence the second copy of the dry shot. The echo is as long
        // as the sound, so its last EchoDelay seconds fall past the end.
        double[] echo = Dsp.Filter((double[])dry.Clone(), EffectRate, FilterKind.Lowpass, 2000, 0.707);
        Dsp.Mix(sound, echo, Dsp.Samples(EffectRate, recipe.EchoDelay), recipe.EchoGain);
        var room = new Reverb(EffectRate, recipe.RoomScale, recipe.RoomFeedback, recipe.RoomDamping);
        for (int i = 0; i < length; i++)
        {
            // The reverb carries state from sample to sample, so this must run once per sample, in
            // order. Its input already holds the echo, which therefore gets a tail too.
            sound[i] += room.Process(sound[i]) * recipe.RoomWet;
        }

        // Finish comes last because echo and reverb move the peak; its 0.08 s fade closes whatever
        // tail is left at the end of Seconds.
        return Finish(sound, 0.08);
    }
}
