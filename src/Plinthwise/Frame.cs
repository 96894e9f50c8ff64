using System.Numerics;

namespace Plinthwise;

/// <summary>One animation frame of a transform node.</summary>
/// <param name="Rotation">The "_r" rotation byte (packed axis permutation and signs); 0 when absent.</param>
/// <param name="Translation">The "_t" translation in cells; (0, 0, 0) when absent.</param>
public readonly record struct Frame(byte Rotation, Vector3 Translation);
