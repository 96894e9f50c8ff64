using System.Numerics;

namespace Shatterdoll.Engine;

/// <summary>
/// A contact between two colliders as one party sees it, handed to
/// <see cref="Component.OnCollisionEnter"/>, <see cref="Component.OnCollisionStay"/> and
/// <see cref="Component.OnCollisionExit"/>. The same instance is reused for every call: read what
/// you need during the call and copy it if you keep it.
/// </summary>
public sealed class Collision
{
    private readonly ContactPoint[] contacts = new ContactPoint[4];

    internal Collision()
    {
    }

    /// <summary>The collider of the other party.</summary>
    public Collider Collider { get; private set; } = null!;

    /// <summary>This party's collider.</summary>
    public Collider ThisCollider { get; private set; } = null!;

    /// <summary>The other party's body, or null when its collider is static.</summary>
    public RigidBody? RigidBody { get; private set; }

    /// <summary>The other party's object: its body's object, or its collider's when it has no body.</summary>
    public SceneObject SceneObject => RigidBody?.SceneObject ?? Collider.SceneObject;

    public Node Node => SceneObject.Node;

    /// <summary>
    /// Velocity of the other party relative to this one at the first contact point, taken before
    /// the step that resolved the contact (so an impact reports its full closing speed), in units/s.
    /// </summary>
    public Vector3 RelativeVelocity { get; private set; }

    /// <summary>Total impulse the solver applied on this party in the last step, in newton-seconds.</summary>
    public Vector3 Impulse { get; private set; }

    /// <summary>Number of contact points (0 on exit, otherwise 1 to 4).</summary>
    public int ContactCount { get; private set; }

    /// <summary>The contact points of this step.</summary>
    public ReadOnlySpan<ContactPoint> Contacts => contacts.AsSpan(0, ContactCount);

    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)ContactCount)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"This collision has {ContactCount} contact points; check ContactCount first.");
        }

        return contacts[index];
    }

    internal void Set(Collider self, Collider other, Vector3 relativeVelocity, Vector3 impulse)
    {
        ThisCollider = self;
        Collider = other;
        RigidBody = other.AttachedRigidBody;
        RelativeVelocity = relativeVelocity;
        Impulse = impulse;
        ContactCount = 0;
    }

    internal void AddContact(in ContactPoint point)
    {
        if (ContactCount < contacts.Length)
        {
            contacts[ContactCount++] = point;
        }
    }

    public override string ToString() => $"Collision({ThisCollider} with {Collider}, v={RelativeVelocity.Length():0.###})";
}
