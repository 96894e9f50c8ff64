using System.Numerics;

namespace Shatterdoll.Engine;

/// <summary>Where a ray met a collider.</summary>
public readonly struct RaycastHit
{
    internal RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
    }

    /// <summary>The collider hit; null on a default (empty) hit.</summary>
    public Collider? Collider { get; }

    /// <summary>World point of the hit.</summary>
    public Vector3 Point { get; }

    /// <summary>World surface normal at the hit, pointing out of the collider.</summary>
    public Vector3 Normal { get; }

    /// <summary>Distance from the ray's origin to the hit, in world units.</summary>
    public float Distance { get; }

    /// <summary>The body the hit collider belongs to, or null for a static collider.</summary>
    public RigidBody? RigidBody => Collider?.AttachedRigidBody;

    /// <summary>The hit collider's node.</summary>
    public Node? Node => Collider?.Node;

    /// <summary>The hit collider's object.</summary>
    public SceneObject? SceneObject => Collider?.SceneObject;

    public override string ToString() => $"RaycastHit({Collider}, {Point}, d={Distance})";
}
