namespace ContentBuilder.Audio;

/// <summary>
/// The menu and level music: twelve bars in A minor at 90 bpm (32 s) of a detuned saw pad, a round
/// bass and a plucked arpeggio with echo, in a room. Everything that rings past the end is folded
/// back onto the start and the effects run as if the loop had always been playing, so the file
/// loops without a seam.
/// </summary>
internal static class MusicLoop
{
    /// <summary>Half the effects' rate keeps the file small; the music has little above 8 kHz.</summary>
    public const int SampleRate = 22050;

    public const int BeatsPerMinute = 90;

    /// <summary>14,700 samples: 90 bpm at this rate gives whole samples per beat, so bars line up exactly.</summary>
    public const int SamplesPerBeat = SampleRate * 60 / BeatsPerMinute;

    private const int BeatsPerChord = 8;

    // MIDI notes: bass root, and the pad's three voices led smoothly from chord to chord.
    // Am F C G | Dm E: the E major at the end leans back into the Am of the start.
    private static readonly (int Bass, int[] Pad)[] Chords =
    [
        (45, [57, 60, 64]),
        (41, [57, 60, 65]),
        (48, [55, 60, 64]),
        (43, [55, 59, 62]),
        (50, [57, 62, 65]),
        (40, [56, 59, 64]),
    ];

    // Bass rhythm per two bars: (start beat, beats, semitones above the root).
    private static readonly (double Start, double Beats, int Interval)[] BassLine =
    [
        (0, 1.5, 0), (1.5, 0.5, 0), (2, 1, 7), (3, 1, 12),
        (4, 1.5, 0), (5.5, 0.5, 0), (6, 2, 7),
    ];

    // Arpeggio over the chord's tones an octave up: indices into (pad, pad + 12), one per eighth.
    private static readonly int[] ArpPattern = [0, 1, 2, 3, 4, 3, 2, 1, 0, 1, 2, 3, 4, 5, 4, 2];

    public static int LoopSamples => Chords.Length * BeatsPerChord * SamplesPerBeat;

    public static double[] Render()
    {
        var random = new SeededRandom(71);
        int length = LoopSamples;
        double[] pad = Pad(random, length);
        double[] bass = Bass(length);
        double[] arp = Arpeggio(length);

        var mix = new double[length];
        Dsp.Mix(mix, pad, 0, 0.32);
        Dsp.Mix(mix, bass, 0, 0.5);
        Dsp.Mix(mix, arp, 0, 0.2);

        mix = Dsp.ProcessLooped(mix, twice =>
        {
            Dsp.Filter(twice, SampleRate, FilterKind.Highpass, 25.0, 0.707);
            return new Reverb(SampleRate, 1.4, 0.86, 0.4).Apply(twice, 5.0);
        });
        return Dsp.Normalize(mix, -3.0);
    }

    private static double Seconds(double beats) => beats * SamplesPerBeat / SampleRate;

    private static double[] Pad(SeededRandom random, int length)
    {
        const double attack = 1.2;
        const double release = 1.6;
        var pad = new double[length];
        double chordSeconds = Seconds(BeatsPerChord);
        for (int c = 0; c < Chords.Length; c++)
        {
            foreach (int note in Chords[c].Pad)
            {
                var voice = new double[(int)((chordSeconds + release) * SampleRate)];
                foreach (double cents in (double[])[-7, 0, 7])
                {
                    double hz = DetMath.NoteHz(note + (cents / 100));
                    Saw(voice, hz, random.NextDouble(), 1.0 / 3);
                }

                Dsp.Shape(voice, SampleRate, t =>
                {
                    double rise = Math.Min(1, t / attack);
                    double fall = t < chordSeconds ? 1 : Math.Max(0, 1 - ((t - chordSeconds) / release));
                    return rise * fall * fall;
                });
                Dsp.MixWrapped(pad, voice, c * BeatsPerChord * SamplesPerBeat);
            }
        }

        // A slow opening and closing of the filter, two sweeps per loop so it meets itself at the seam.
        double sweepSeconds = (double)length / SampleRate / 2;
        return Dsp.ProcessLooped(pad, twice =>
            Dsp.Filter(twice, SampleRate, FilterKind.Lowpass, t => 750 + (350 * DetMath.Sin(DetMath.Tau * t / sweepSeconds)), 0.8, passes: 2));
    }

    /// <summary>Adds a band-limited sawtooth (the steps smoothed with polyBLEP) into <paramref name="target"/>.</summary>
    private static void Saw(double[] target, double hz, double phase, double gain)
    {
        double step = hz / SampleRate;
        for (int i = 0; i < target.Length; i++)
        {
            double value = (2 * phase) - 1;
            if (phase < step)
            {
                double x = phase / step;
                value -= x + x - (x * x) - 1;
            }
            else if (phase > 1 - step)
            {
                double x = (phase - 1) / step;
                value -= (x * x) + x + x + 1;
            }

            target[i] += value * gain;
            phase += step;
            phase -= Math.Floor(phase);
        }
    }

    private static double[] Bass(int length)
    {
        var bass = new double[length];
        for (int c = 0; c < Chords.Length; c++)
        {
            foreach ((double start, double beats, int interval) in BassLine)
            {
                double hz = DetMath.NoteHz(Chords[c].Bass + interval);
                double held = Seconds(beats) - 0.03;
                var note = new double[(int)((held + 0.08) * SampleRate)];
                double phase = 0;
                for (int i = 0; i < note.Length; i++)
                {
                    double t = (double)i / SampleRate;
                    double body = DetMath.Sin(DetMath.Tau * phase) + (0.3 * DetMath.Sin(2 * DetMath.Tau * phase)) + (0.1 * DetMath.Sin(3 * DetMath.Tau * phase));
                    double level = Math.Min(1, t / 0.005) * (0.7 + (0.3 * DetMath.Exp(-t / 0.15)));
                    double end = t < held ? 1 : Math.Max(0, 1 - ((t - held) / 0.06));
                    note[i] = DetMath.Tanh(1.2 * body) * level * end;
                    phase += hz / SampleRate;
                    phase -= Math.Floor(phase);
                }

                int at = (c * BeatsPerChord * SamplesPerBeat) + (int)Math.Round(start * SamplesPerBeat);
                Dsp.MixWrapped(bass, note, at);
            }
        }

        return bass;
    }

    private static double[] Arpeggio(int length)
    {
        const double ring = 0.9;
        int eighth = SamplesPerBeat / 2;
        var arp = new double[length];
        for (int c = 0; c < Chords.Length; c++)
        {
            int[] pad = Chords[c].Pad;
            for (int n = 0; n < ArpPattern.Length; n++)
            {
                int index = ArpPattern[n];
                int midi = pad[index % 3] + 12 + (12 * (index / 3));
                double hz = DetMath.NoteHz(midi);
                double accent = n % 4 == 0 ? 1.0 : 0.7;
                var note = new double[(int)(ring * SampleRate)];
                double phase = 0;
                for (int i = 0; i < note.Length; i++)
                {
                    double t = (double)i / SampleRate;
                    double w = DetMath.Tau * phase;
                    double tone = (DetMath.Sin(w) * DetMath.Exp(-t / 0.3)) + (0.35 * DetMath.Sin(2 * w) * DetMath.Exp(-t / 0.12)) + (0.15 * DetMath.Sin(3 * w) * DetMath.Exp(-t / 0.06));
                    note[i] = tone * Math.Min(1, t / 0.003) * Math.Min(1, (ring - t) / 0.05) * accent;
                    phase += hz / SampleRate;
                    phase -= Math.Floor(phase);
                }

                Dsp.MixWrapped(arp, note, ((c * ArpPattern.Length) + n) * eighth);
            }
        }

        // A dotted-quarter echo, darker on each repeat.
        int delay = 3 * eighth;
        return Dsp.ProcessLooped(arp, twice =>
        {
            var line = new double[delay];
            double dull = 0;
            for (int i = 0; i < twice.Length; i++)
            {
                double echoed = line[i % delay];
                dull += (echoed - dull) * 0.35;
                line[i % delay] = twice[i] + (dull * 0.38);
                twice[i] += dull * 0.45;
            }

            return twice;
        });
    }
}
