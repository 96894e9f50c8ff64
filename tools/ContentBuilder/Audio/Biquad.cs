namespace ContentBuilder.Audio;

/// <summary>
/// A second-order filter section with the usual cookbook responses. Coefficients may be changed
/// between samples, which is how the sweeps of the sounds are made.
/// </summary>
internal struct Biquad
{
    private double b0;
    private double b1;
    private double b2;
    private double a1;
    private double a2;
    private double z1;
    private double z2;

    public void SetLowpass(double sampleRate, double hz, double q)
    {
        (double cos, double alpha) = Prepare(sampleRate, hz, q);
        Assign((1 - cos) / 2, 1 - cos, (1 - cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    public void SetHighpass(double sampleRate, double hz, double q)
    {
        (double cos, double alpha) = Prepare(sampleRate, hz, q);
        Assign((1 + cos) / 2, -(1 + cos), (1 + cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    /// <summary>Band-pass with 0 dB at the centre, so a high Q rings without getting louder.</summary>
    public void SetBandpass(double sampleRate, double hz, double q)
    {
        (double cos, double alpha) = Prepare(sampleRate, hz, q);
        Assign(alpha, 0, -alpha, 1 + alpha, -2 * cos, 1 - alpha);
    }

    public double Process(double x)
    {
        double y = (b0 * x) + z1;
        z1 = (b1 * x) - (a1 * y) + z2;
        z2 = (b2 * x) - (a2 * y);
        return y;
    }

    private static (double Cos, double Alpha) Prepare(double sampleRate, double hz, double q)
    {
        double clamped = Math.Clamp(hz, 5.0, sampleRate * 0.45);
        double w = DetMath.Tau * clamped / sampleRate;
        return (DetMath.Cos(w), DetMath.Sin(w) / (2 * Math.Max(q, 0.05)));
    }

    private void Assign(double nb0, double nb1, double nb2, double na0, double na1, double na2)
    {
        b0 = nb0 / na0;
        b1 = nb1 / na0;
        b2 = nb2 / na0;
        a1 = na1 / na0;
        a2 = na2 / na0;
    }
}
