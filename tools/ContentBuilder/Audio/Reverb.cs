namespace ContentBuilder.Audio;

/// <summary>
/// A small room reverb in the Schroeder manner: eight damped feedback combs in parallel, then four
/// all-passes in series. Enough for the short tails of shots and the wash of the music.
/// </summary>
internal sealed class Reverb
{
    private static readonly int[] CombTuning = [1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617];
    private static readonly int[] AllpassTuning = [556, 441, 341, 225];

    private readonly double[][] combs;
    private readonly int[] combIndex;
    private readonly double[] combLowpass;
    private readonly double[][] allpasses;
    private readonly int[] allpassIndex;
    private readonly double feedback;
    private readonly double damping;

    /// <param name="sampleRate">Samples per second.</param>
    /// <param name="roomScale">Delay lengths relative to a mid-sized room (1); smaller is tighter.</param>
    /// <param name="feedback">Comb feedback, 0 to below 1; higher gives a longer tail.</param>
    /// <param name="damping">High-frequency loss per pass, 0 (bright) to 1 (dark).</param>
    public Reverb(int sampleRate, double roomScale, double feedback, double damping)
    {
        double scale = sampleRate / 44100.0 * roomScale;
        combs = [.. CombTuning.Select(n => new double[Math.Max(1, (int)(n * scale))])];
        combIndex = new int[combs.Length];
        combLowpass = new double[combs.Length];
        allpasses = [.. AllpassTuning.Select(n => new double[Math.Max(1, (int)(n * scale))])];
        allpassIndex = new int[allpasses.Length];
        this.feedback = feedback;
        this.damping = damping;
    }

    /// <summary>The reverberated signal only (no dry part) for one input sample.</summary>
    public double Process(double input)
    {
        double x = input * 0.03;
        double sum = 0;
        for (int c = 0; c < combs.Length; c++)
        {
            double[] line = combs[c];
            double delayed = line[combIndex[c]];
            combLowpass[c] = (delayed * (1 - damping)) + (combLowpass[c] * damping);
            line[combIndex[c]] = x + (combLowpass[c] * feedback);
            combIndex[c] = (combIndex[c] + 1) % line.Length;
            sum += delayed;
        }

        for (int a = 0; a < allpasses.Length; a++)
        {
            double[] line = allpasses[a];
            double delayed = line[allpassIndex[a]];
            line[allpassIndex[a]] = sum + (delayed * 0.5);
            sum = delayed - sum;
            allpassIndex[a] = (allpassIndex[a] + 1) % line.Length;
        }

        return sum;
    }

    /// <summary>Adds the reverb of <paramref name="buffer"/> to itself at <paramref name="wet"/>, in place.</summary>
    public double[] Apply(double[] buffer, double wet)
    {
        for (int i = 0; i < buffer.Length; i++)
        {
            buffer[i] += Process(buffer[i]) * wet;
        }

        return buffer;
    }
}
