using System.Numerics;

namespace Plinthwise;

/// <summary>The file's palette. Voxel colour index i (1 to 255) selects entry i - 1.</summary>
public interface IPalette
{
    /// <summary>256 colours as (r, g, b, a) = (X, Y, Z, W), each the file's byte value 0 to 255.</summary>
    IReadOnlyList<Vector4> Colors { get; }
}
