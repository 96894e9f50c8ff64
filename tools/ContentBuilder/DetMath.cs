namespace ContentBuilder;

/// <summary>
/// Sine, exponential and logarithm from plain IEEE arithmetic. The runtime's Math.Sin and Math.Exp
/// come from the platform's C library and may differ in the last bit between machines, which
/// would change committed content; these give the same bits everywhere.
/// </summary>
internal static class DetMath
{
    public const double Tau = 2.0 * Math.PI;

    private const double Ln2 = 0.693147180559945309417;

    // 2π split so that k * TauHigh is exact for the k this code meets; the rest carries the error.
    private const double TauHigh = 6.28318530717958623;
    private const double TauLow = 2.44929359829470641e-16;

    public static double Sin(double x)
    {
        double k = Math.Round(x / Tau);
        double r = (x - (k * TauHigh)) - (k * TauLow);

        // Fold [-π, π] onto [-π/2, π/2], where the series converges fast.
        if (r > Math.PI / 2)
        {
            r = Math.PI - r;
        }
        else if (r < -Math.PI / 2)
        {
            r = -Math.PI - r;
        }

        double r2 = r * r;
        double term = r;
        double sum = r;
        for (int n = 1; n <= 9; n++)
        {
            term *= -r2 / ((2 * n) * ((2 * n) + 1));
            sum += term;
        }

        return sum;
    }

    public static double Cos(double x) => Sin(x + (Math.PI / 2));

    public static double Exp(double x)
    {
        if (x < -700)
        {
            return 0;
        }

        if (x > 700)
        {
            return double.PositiveInfinity;
        }

        double k = Math.Round(x / Ln2);
        double r = x - (k * Ln2);
        double term = 1;
        double sum = 1;
        for (int n = 1; n <= 14; n++)
        {
            term *= r / n;
            sum += term;
        }

        return Math.ScaleB(sum, (int)k);
    }

    public static double Log(double x)
    {
        if (x <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(x), x, "The logarithm takes a positive number.");
        }

        int e = Math.ILogB(x);
        double m = Math.ScaleB(x, -e);
        if (m > Math.Sqrt(2))
        {
            m /= 2;
            e++;
        }

        // log(m) = 2 atanh(s) with s = (m - 1) / (m + 1), |s| < 0.18.
        double s = (m - 1) / (m + 1);
        double s2 = s * s;
        double power = s;
        double sum = 0;
        for (int n = 1; n <= 25; n += 2)
        {
            sum += power / n;
            power *= s2;
        }

        return (2 * sum) + (e * Ln2);
    }

    public static double Tanh(double x)
    {
        if (x > 20)
        {
            return 1;
        }

        if (x < -20)
        {
            return -1;
        }

        double e = Exp(2 * x);
        return (e - 1) / (e + 1);
    }

    /// <summary><paramref name="x"/> (zero or positive) to the power <paramref name="y"/>.</summary>
    public static double Pow(double x, double y) => x == 0 ? 0 : Exp(y * Log(x));

    /// <summary>2 to the power <paramref name="x"/>.</summary>
    public static double Exp2(double x) => Exp(x * Ln2);

    /// <summary>The value <paramref name="t"/> of the way from <paramref name="from"/> to <paramref name="to"/> on a log scale (both positive).</summary>
    public static double LogLerp(double from, double to, double t) => from * Exp(t * Log(to / from));

    /// <summary>Frequency in hertz of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static double NoteHz(double midiNote) => 440.0 * Exp2((midiNote - 69) / 12.0);
}
