/*
 * Turns a local radius and centre into a sphere's volume, centroid and physics shape, with both
 * overrides scaling the radius alike. Setters store the value, then call ShapeChanged.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Shatterdoll.Engine;

/// <summary>A sphere collider. A scaled node makes it larger by its largest scale; it stays round.</summary>
public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;
    private Vector3 center;

    /// <summary>Radius in local units. Default 0.5.</summary>
    public float Radius
    {
        get => radius;
        set
        {
            // Zero passes: MassProperties then returns false and BuildShape null.
            if (!float.IsFinite(value) || value < 0f)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A sphere radius is a finite number of at least zero.");
            }

            radius = value;
            ShapeChanged();
        }
    }

    /// <summary>Centre of the sphere in local units. Default (0, 0, 0).</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            center = value;
            ShapeChanged();
        }
    }

    internal override bool MassProperties(in Matrix4x4 toFrame, out float volume, out Vector3 centre)
    {
        // Radius 0.5 under a largest scale of 2 gives r = 1, so volume is about 4.19.
        var r = radius * MaxScale(toFrame);
        volume = 4f / 3f * MathF.PI * r * r * r;
        centre = Vector3.Transform(center, toFrame);
        return volume > 0f;
    }

    internal override RigidBodyShape? BuildShape(in Matrix4x4 toFrame, Vector3 shift)
    {
        var r = radius * MaxScale(toFrame);
        if (r <= 0f)
        {
            return null;
        }

        // The shift is subtracted after the transform, so it is in the target frame's units.
        var at = Vector3.Transform(center, toFrame) - shift;
        // Squared length: offsets under 1e-6 units count as centred and skip the transformed
        // wrapper.
        if (at.LengthSquared() < 1e-12f)
        {
            return new ColliderSphereShape(this, r);
        }

        // Identity suffices because turning a sphere changes nothing.
        return new ColliderTransformedShape(this, new SphereShape(r), at, JMatrix.Identity);
    }
}
