using System.Numerics;

namespace Shatterdoll.Engine;

/// <summary>One particle as it was drawn in a recorded frame: world position, size and colour.</summary>
public struct DrawnParticle
{
    public Vector3 Position;
    public float Size;

    /// <summary>As packed by <see cref="PackedColor"/>.</summary>
    public uint Color;
}
