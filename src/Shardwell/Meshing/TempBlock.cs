using Shatterdoll.Engine;

namespace Shardwell;

/// <summary>
/// One input cell of a meshing job, or one face cell of its plane mask. Input: colour, active 1
/// or 0, normal 0. Mask: the solid cell's colour and the face's normal (-1, 0 or +1).
/// </summary>
internal struct TempBlock
{
    /// <summary>Squared colour distance under which two face cells merge (colours equal within 1e-5).</summary>
    public const float ColorTolerance = 9.99999944e-11f;

    public Color color;
    public int active;
    public int normal;

    public TempBlock(Color color, int active, int normal)
    {
        this.color = color;
        this.active = active;
        this.normal = normal;
    }

    /// <summary>True when the normals match and the colours agree within 1e-5; <c>active</c> is not compared.</summary>
    public readonly bool Equals(TempBlock other)
    {
        if (normal != other.normal)
        {
            return false;
        }

        var dr = color.R - other.color.R;
        var dg = color.G - other.color.G;
        var db = color.B - other.color.B;
        var da = color.A - other.color.A;
        return (dr * dr) + (dg * dg) + (db * db) + (da * da) < ColorTolerance;
    }

    public override readonly bool Equals(object? obj) => obj is TempBlock other && Equals(other);

    // Tolerant equality cannot hash consistently; only the normal is safe to hash on.
    public override readonly int GetHashCode() => normal;

    public override readonly string ToString() => "Color: " + color + ", Active: " + active + ", Normal: " + normal;
}
