using System.Numerics;

namespace Shatterdoll.Engine;

/// <summary>
/// One point of a contact as seen from one party. <see cref="Normal"/> points away from the
/// other collider, towards this one (on a box resting on the floor the box sees an upward normal).
/// </summary>
public readonly struct ContactPoint
{
    internal ContactPoint(Vector3 point, Vector3 normal, float separation, float impulse, Collider thisCollider, Collider otherCollider)
    {
        Point = point;
        Normal = normal;
        Separation = separation;
        Impulse = impulse;
        ThisCollider = thisCollider;
        OtherCollider = otherCollider;
    }

    /// <summary>World point midway between the two surfaces.</summary>
    public Vector3 Point { get; }

    /// <summary>Unit world normal from the other collider towards this one.</summary>
    public Vector3 Normal { get; }

    /// <summary>Distance between the surfaces along the normal; negative while they overlap.</summary>
    public float Separation { get; }

    /// <summary>Normal impulse the solver applied at this point in the last step, in newton-seconds.</summary>
    public float Impulse { get; }

    public Collider ThisCollider { get; }

    public Collider OtherCollider { get; }
}
