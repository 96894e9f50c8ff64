using System.Numerics;

namespace Plinthwise;

/// <summary>A SIZE chunk: the extent of one model in cells.</summary>
internal interface ISizeChunk : IChunk
{
    /// <summary>Cells along x, y and z (z is the file's up axis), as whole-number floats.</summary>
    Vector3 Size { get; }
}
