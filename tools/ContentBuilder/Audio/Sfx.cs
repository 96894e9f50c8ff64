namespace ContentBuilder.Audio;

/// <summary>
/// The game's sound effects, each synthesised from noise, filters and envelopes with a fixed
/// seed. Recipes live in partial files by kind of sound.
/// </summary>
internal static partial class Sfx
{
    /// <summary>Sample rate of the effects; the music uses less.</summary>
    public const int EffectRate = 44100;

    /// <summary>Every sound written, in README order.</summary>
    public static IReadOnlyList<SoundRecipe> All { get; } = Recipes();

    private static SoundRecipe[] Recipes() =>
    [
        new("Destruction1", "breaking hit: a crack of wood and stone with crumbling grit", EffectRate, () => Break(Destruction1)),
        new("Destruction2", "breaking hit: splintering wood with a hollow knock", EffectRate, () => Break(Destruction2)),
        new("Destruction3", "breaking hit: cracking stone, bright chips and grit", EffectRate, () => Break(Destruction3)),
        new("Destruction4", "breaking hit: a heavy crunch that crumbles away", EffectRate, () => Break(Destruction4)),
        new("Explosion", "explosion: a deep boom with a rolling rumble tail", EffectRate, Explosion),
        new("Blood1", "blood splash: a short wet squelch", EffectRate, () => Blood(1001, 0.42, 1100, 380, 34)),
        new("Blood2", "blood splash: a heavier, lower squelch", EffectRate, () => Blood(1002, 0.55, 800, 260, 27)),
        new("Blood3", "blood splash: a quick bright splat", EffectRate, () => Blood(1003, 0.34, 1500, 520, 42)),
        new("LimbRemoval", "a limb tearing off: a wet rip ending in a pop", EffectRate, LimbRemoval),
        new("Pistol", "pistol shot: sharp crack, short body, room tail", EffectRate, () => Shot(PistolShot)),
        new("Rifle", "rifle shot: the sharpest crack, with a far echo", EffectRate, () => Shot(RifleShot)),
        new("Shotgun", "shotgun shot: the deepest boom, dark tail", EffectRate, () => Shot(ShotgunShot)),
        new("MachineGun", "machine-gun shot: short bright crack with a small dry tail, for rapid fire", EffectRate, () => Shot(MachineGunShot)),
        new("DiamondPickup", "diamond pickup: a bright two-note bell chime", EffectRate, DiamondPickup),
        new("ButtonClick", "button click: a short soft tick", EffectRate, ButtonClick),
        new("BombBeep", "bomb beep: a short sharp electronic beep of the demo's countdown", EffectRate, BombBeep),
        new("Music", "menu and level music: a calm A-minor loop of pad, bass and arpeggio at 90 bpm, loops seamlessly", MusicLoop.SampleRate, MusicLoop.Render),
    ];

    /// <summary>A sine whose frequency and level follow functions of time in seconds.</summary>
    private static double[] Tone(double seconds, Func<double, double> hzAt, Func<double, double> gainAt, int sampleRate = EffectRate)
    {
        var tone = new double[Dsp.Samples(sampleRate, seconds)];
        double phase = 0;
        for (int i = 0; i < tone.Length; i++)
        {
            double t = (double)i / sampleRate;
            tone[i] = DetMath.Sin(DetMath.Tau * phase) * gainAt(t);
            phase += hzAt(t) / sampleRate;
            phase -= Math.Floor(phase);
        }

        return tone;
    }

    /// <summary>Filtered white noise under an attack-decay envelope.</summary>
    private static double[] NoiseBurst(SeededRandom random, double seconds, FilterKind kind, Func<double, double> hzAt, double q, double attack, double decay)
    {
        double[] noise = Dsp.WhiteNoise(random, Dsp.Samples(EffectRate, seconds));
        Dsp.Filter(noise, EffectRate, kind, hzAt, q);
        return Dsp.Shape(noise, EffectRate, t => Dsp.AttackDecay(t, attack, decay));
    }

    /// <summary>
    /// Grit: many tiny decaying noise grains at random times, <paramref name="rateAt"/> grains per
    /// second at each time; each grain's level is drawn in [0.2, 1] times <paramref name="levelAt"/>.
    /// </summary>
    private static double[] Grains(SeededRandom random, double seconds, Func<double, double> rateAt, Func<double, double> levelAt, double grainDecay)
    {
        int length = Dsp.Samples(EffectRate, seconds);
        var grit = new double[length];
        int grainLength = Dsp.Samples(EffectRate, grainDecay * 5);
        double fall = DetMath.Exp(-1 / (grainDecay * EffectRate));
        for (int i = 0; i < length; i++)
        {
            double t = (double)i / EffectRate;
            if (random.NextDouble() >= rateAt(t) / EffectRate)
            {
                continue;
            }

            double level = random.Range(0.2, 1.0) * levelAt(t);
            for (int k = 0; k < grainLength && i + k < length; k++)
            {
                grit[i + k] += random.Bipolar() * level;
                level *= fall;
            }
        }

        return grit;
    }

    /// <summary>Smooth random wobble in [0, 1]: fresh values <paramref name="rateHz"/> times a second, eased between.</summary>
    private static Func<double, double> Wobble(SeededRandom random, double rateHz, double seconds)
    {
        var points = new double[(int)Math.Ceiling(seconds * rateHz) + 2];
        for (int i = 0; i < points.Length; i++)
        {
            points[i] = random.NextDouble();
        }

        return t =>
        {
            double x = Math.Max(0, t * rateHz);
            int i = Math.Min((int)x, points.Length - 2);
            double f = Math.Min(1, x - i);
            double ease = (1 - DetMath.Cos(Math.PI * f)) / 2;
            return points[i] + ((points[i + 1] - points[i]) * ease);
        };
    }

    /// <summary>The usual last steps of an effect: no DC, peak at −1 dBFS, a short fade so the end is silent.</summary>
    private static double[] Finish(double[] sound, double fadeOutSeconds)
    {
        Dsp.RemoveDc(sound, EffectRate);
        Dsp.Normalize(sound, -1.0);
        return Dsp.Fade(sound, EffectRate, 0, fadeOutSeconds);
    }
}
