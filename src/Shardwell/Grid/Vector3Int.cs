using System.Numerics;

namespace Shardwell;

/// <summary>An integer 3-vector: grid sizes and cell coordinates.</summary>
public readonly record struct Vector3Int(int X, int Y, int Z)
{
    public static Vector3Int Zero => default;

    /// <summary>Component by axis: 0 is x, 1 is y, 2 is z.</summary>
    public int this[int axis] => axis switch
    {
        0 => X,
        1 => Y,
        2 => Z,
        _ => throw new ArgumentOutOfRangeException(nameof(axis), axis, "Axis must be 0 (x), 1 (y) or 2 (z)."),
    };

    /// <summary>X·Y·Z, in 64 bits so oversized grids are caught instead of wrapping.</summary>
    public long Volume => (long)X * Y * Z;

    public Vector3 ToVector3() => new(X, Y, Z);

    public static Vector3Int operator +(Vector3Int a, Vector3Int b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z);

    public static Vector3Int operator -(Vector3Int a, Vector3Int b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z);
}
