using Shatterdoll.Engine;

namespace Shatterdoll;

/// <summary>
/// Marks the centre of mass of a rigid body: when it starts, the body on this node or its nearest
/// ancestor takes this node's place (in the body's local space) as its centre of mass.
/// </summary>
public sealed class CenterOfMass : Component
{
    /// <summary>The body adjusted, found when the marker starts; null when there is none above it.</summary>
    [NotCopied]
    public RigidBody? rb;

    protected override void Start()
    {
        rb = GetComponentInParent<RigidBody>();
        if (rb is null)
        {
            Log.Error($"CenterOfMass on '{Name}' has no RigidBody on its object or above it; put the marker below the body it belongs to.", this);
            return;
        }

        // The marker's place in the body's own frame: its local position when it is the body's
        // child, and right for markers deeper down (or on the body's own node) too.
        rb.CenterOfMass = rb.Node.InverseTransformPoint(Node.Position);
    }
}
