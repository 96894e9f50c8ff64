using System.Text.Json.Nodes;

namespace Shatterdoll.Engine;

/// <summary>Durations of every frame of a run, summarised as mean, median, 95th and 99th percentile and maximum in milliseconds.</summary>
public sealed class FrameTimes
{
    private readonly List<double> samples;

    public FrameTimes(int expectedFrames = 4096) => samples = new List<double>(Math.Max(16, expectedFrames));

    public int Count => samples.Count;

    public void Add(double seconds) => samples.Add(Math.Max(0.0, seconds));

    /// <summary>{"mean", "p50", "p95", "p99", "max"} in milliseconds (all 0 without frames).</summary>
    public JsonObject Summary()
    {
        var sorted = samples.ToArray();
        Array.Sort(sorted);
        double Ms(double seconds) => Math.Round(seconds * 1000.0, 3);
        double At(double q) => sorted.Length == 0 ? 0.0 : sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Length) - 1, 0, sorted.Length - 1)];
        return new JsonObject
        {
            ["mean"] = Ms(sorted.Length == 0 ? 0.0 : sorted.Average()),
            ["p50"] = Ms(At(0.50)),
            ["p95"] = Ms(At(0.95)),
            ["p99"] = Ms(At(0.99)),
            ["max"] = Ms(sorted.Length == 0 ? 0.0 : sorted[^1]),
        };
    }
}
