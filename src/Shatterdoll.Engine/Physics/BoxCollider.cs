/*
 * Describes a box in its node's local space and turns it into a Jitter shape on request. Both
 * setters store their value and call ShapeChanged, which queues a rebuild while the collider is
 * live. MassProperties and BuildShape then place size and center through the matrix they are
 * given.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Shatterdoll.Engine;

/// <summary>A box collider: the unit cube by default, sized and placed in its node's local space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;
    private Vector3 center;

    /// <summary>Edge lengths in local units. Default (1, 1, 1).</summary>
    public Vector3 Size
    {
        get => size;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A box size needs finite numbers.");
            }

            // The sign is dropped, so (-2, 1, 1) is stored as (2, 1, 1); a zero edge is accepted
            // but builds no shape.
            size = Vector3.Abs(value);
            ShapeChanged();
        }
    }

    /// <summary>Centre of the box in local units. Default (0, 0, 0).</summary>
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
        // The determinant's magnitude keeps a mirrored volume positive: size (1, 2, 3) at uniform
        // scale -2 gives 6 * 8 = 48.
        volume = size.X * size.Y * size.Z * MathF.Abs(Determinant3(toFrame));
        centre = Vector3.Transform(center, toFrame);
        return volume > 0f;
    }

    internal override RigidBodyShape? BuildShape(in Matrix4x4 toFrame, Vector3 shift)
    {
        if (size.X <= 0f || size.Y <= 0f || size.Z <= 0f)
        {
            return null;
        }

        var at = Vector3.Transform(center, toFrame) - shift;
        if (IsAxisAligned(toFrame))
        {
            var scaled = size * new Vector3(MathF.Abs(toFrame.M11), MathF.Abs(toFrame.M22), MathF.Abs(toFrame.M33));
            if (scaled.X <= 0f || scaled.Y <= 0f || scaled.Z <= 0f)
            {
                return null;
            }

            // A box centred on the shifted origin needs no transform around it.
            if (at.LengthSquared() < 1e-12f)
            {
                return new ColliderBoxShape(this, scaled);
            }

            return new ColliderTransformedShape(this, new BoxShape(scaled), at, JMatrix.Identity);
        }

        if (MathF.Abs(Determinant3(toFrame)) < 1e-12f)
        {
            return null;
        }

        // The size stays unscaled here because the linear part already carries the scale along
        // with any turn or shear.
        return new ColliderTransformedShape(this, new BoxShape(size), at, LinearPart(toFrame));
    }
}
