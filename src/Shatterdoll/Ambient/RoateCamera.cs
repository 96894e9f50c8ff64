using System.Numerics;
using Shatterdoll.Engine;

namespace Shatterdoll;

/// <summary>
/// The title screen's slow orbit: every frame the node circles the world origin, 15 degrees per
/// second about the vertical and 5 about (−1, 0, 0), and then looks at the point (0, 5, 0).
/// </summary>
public sealed class RoateCamera : Component
{
    /// <summary>Degrees per second about the vertical axis.</summary>
    public const float YawPerSecond = 15f;

    /// <summary>Degrees per second about (−1, 0, 0).</summary>
    public const float PitchPerSecond = 5f;

    /// <summary>The world point the camera looks at.</summary>
    public static readonly Vector3 Target = new(0f, 5f, 0f);

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        TurnAboutOrigin(Vector3.UnitY, YawPerSecond * dt);
        TurnAboutOrigin(-Vector3.UnitX, PitchPerSecond * dt);
        var look = Target - Node.Position;
        if (look.LengthSquared() > 1e-8f)
        {
            Node.Rotation = Rotation.LookRotation(look);
        }
    }

    private void TurnAboutOrigin(Vector3 axis, float degrees)
    {
        var q = Rotation.AngleAxis(degrees, axis);
        Node.SetPositionAndRotation(Vector3.Transform(Node.Position, q), Quaternion.Normalize(q * Node.Rotation));
    }
}
