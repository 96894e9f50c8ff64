using System.Numerics;

namespace Shatterdoll.Engine;

/// <summary>
/// One finger on the screen in this frame. Positions are window pixels with (0, 0) at the
/// top-left corner, x to the right and y down.
/// </summary>
public readonly struct Touch : IEquatable<Touch>
{
    /// <summary>The finger's id, the same for every frame it stays down: 0 left mouse button, 1 right button, touch points from 10.</summary>
    public readonly int fingerId;

    public readonly TouchPhase phase;

    /// <summary>Window pixels, (0, 0) top-left.</summary>
    public readonly Vector2 position;

    /// <summary>Pixels moved since the last frame (zero when it began).</summary>
    public readonly Vector2 deltaPosition;

    public Touch(int fingerId, TouchPhase phase, Vector2 position, Vector2 deltaPosition)
    {
        this.fingerId = fingerId;
        this.phase = phase;
        this.position = position;
        this.deltaPosition = deltaPosition;
    }

    public bool Equals(Touch other) =>
        fingerId == other.fingerId && phase == other.phase && position == other.position && deltaPosition == other.deltaPosition;

    public override bool Equals(object? obj) => obj is Touch t && Equals(t);

    public override int GetHashCode() => HashCode.Combine(fingerId, phase, position, deltaPosition);

    public static bool operator ==(Touch left, Touch right) => left.Equals(right);

    public static bool operator !=(Touch left, Touch right) => !left.Equals(right);

    public override string ToString() => $"Touch({fingerId}, {phase}, {position})";
}
