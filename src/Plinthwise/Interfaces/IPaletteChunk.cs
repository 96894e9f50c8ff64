using System.Numerics;

namespace Plinthwise;

/// <summary>An RGBA chunk: the file's 256 palette colours.</summary>
public interface IPaletteChunk : IChunk
{
    /// <summary>256 colours as (r, g, b, a) = (X, Y, Z, W), each the file's byte value 0 to 255.</summary>
    IReadOnlyList<Vector4> Colors { get; }
}
