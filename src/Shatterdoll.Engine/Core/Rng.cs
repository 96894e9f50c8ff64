using System.Numerics;

namespace Shatterdoll.Engine;

/// <summary>
/// The game's uniform random numbers. Integer ranges are half-open [min, max), float ranges
/// closed [min, max]. One generator for the main thread; <see cref="Seed"/> makes a run repeatable.
/// </summary>
public static class Rng
{
    private static Random random = new();

    /// <summary>Restarts the generator from a seed, so the same seed gives the same sequence.</summary>
    public static void Seed(int seed) => random = new Random(seed);

    /// <summary>
    /// Runs <paramref name="action"/> with a generator of its own and then puts the game's back,
    /// so work done off to the side (a warm-up in a scratch world) leaves the sequence where it was.
    /// </summary>
    public static void Aside(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var kept = random;
        random = new Random(0);
        try
        {
            action();
        }
        finally
        {
            random = kept;
        }
    }

    /// <summary>An integer in [min, max); returns min when max &lt;= min.</summary>
    public static int Range(int min, int max) => max <= min ? min : random.Next(min, max);

    /// <summary>A float in [min, max], both ends included.</summary>
    public static float Range(float min, float max)
    {
        // NextDouble is [0, 1); scaling by the next float above 1 and clamping lets max itself come out.
        var t = Math.Min(1.0, random.NextDouble() * (1.0 + 1e-7));
        return (float)(min + ((max - min) * t));
    }

    /// <summary>A float in [0, 1].</summary>
    public static float Value => Range(0f, 1f);

    /// <summary>A point inside the unit sphere, uniformly distributed.</summary>
    public static Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var p = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (p.LengthSquared() <= 1f)
                {
                    return p;
                }
            }
        }
    }

    /// <summary>A point on the unit sphere, uniformly distributed.</summary>
    public static Vector3 OnUnitSphere
    {
        get
        {
            while (true)
            {
                var p = InsideUnitSphere;
                var l = p.LengthSquared();
                if (l > 1e-6f)
                {
                    return p / MathF.Sqrt(l);
                }
            }
        }
    }
}
