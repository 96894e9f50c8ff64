using System.Numerics;

namespace Shatterdoll.Engine;

/// <summary>A half-line from an origin along a unit direction (world units).</summary>
public readonly record struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        var length = direction.Length();
        if (!(length > 0f) || float.IsInfinity(length))
        {
            throw new ArgumentException($"A ray needs a finite, non-zero direction; got {direction}.", nameof(direction));
        }

        Origin = origin;
        Direction = direction / length;
    }

    public Vector3 Origin { get; }

    /// <summary>Always of unit length.</summary>
    public Vector3 Direction { get; }

    /// <summary>The point distance units along the ray.</summary>
    public Vector3 GetPoint(float distance) => Origin + (Direction * distance);
}
