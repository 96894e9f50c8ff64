using System.Numerics;
using Shatterdoll.Engine;

namespace Shatterdoll;

/// <summary>
/// Where dropped models go: under the pointer, on the first surface its ray meets, or else where
/// the ray crosses the upright plane through the middle of the level facing the camera (the
/// figure's plane); several side by side along the camera's right, each standing out of the
/// surface it was dropped on and lifted to stand on what lies below it.
/// </summary>
public static class DropPlacement
{
    /// <summary>Space between two models dropped together, in world units.</summary>
    public const float Gap = 0.6f;

    /// <summary>How far along the ray a drop lands when it meets nothing and never crosses the plane.</summary>
    public const float FallbackDistance = 20f;

    // Clearance over the ground a model is lifted to, so it starts just above it.
    private const float Clearance = 0.05f;

    // A model dropped onto bodies rises in these steps, at most this many (15 units).
    private const float LiftStep = 0.5f;
    private const int MostLifts = 30;

    /// <summary>
    /// The point a drop at window point <paramref name="screen"/> lands at, and the normal of the
    /// surface it landed on (zero on the plane).
    /// </summary>
    public static (Vector3 Point, Vector3 Normal) Anchor(Camera camera, Vector2 screen)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var ray = camera.ScreenPointToRay(screen);
        var facing = FlatForward(camera);
        var across = Vector3.Dot(ray.Direction, facing);
        var distance = across > 1e-3f ? Vector3.Dot(-ray.Origin, facing) / across : -1f;
        if (distance <= 0f)
        {
            distance = FallbackDistance;
        }

        if (Physics.Raycast(ray.Origin, ray.Direction, out var hit, distance, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore))
        {
            // Dropped onto something: the models stand out of it along its surface's normal.
            return (hit.Point, hit.Normal);
        }

        return (ray.Origin + (ray.Direction * distance), Vector3.Zero);
    }

    /// <summary>The camera's view direction along the ground (forward when it looks straight down or up).</summary>
    public static Vector3 FlatForward(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var forward = camera.Node.Forward;
        forward.Y = 0f;
        return forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : Vector3.UnitZ;
    }

    /// <summary>
    /// Centres for models of horizontal radii <paramref name="radii"/> and half heights
    /// <paramref name="halfHeights"/>, side by side along <paramref name="right"/> with the row
    /// centred on <paramref name="anchor"/>, each moved out along the surface's
    /// <paramref name="normal"/> until its box clears it, and lifted onto the ground below it.
    /// With <paramref name="centred"/> false the row starts at the anchor and runs right.
    /// </summary>
    public static Vector3[] SideBySide(Vector3 anchor, Vector3 normal, Vector3 right, IReadOnlyList<float> radii, IReadOnlyList<float> halfHeights, bool centred = true)
    {
        ArgumentNullException.ThrowIfNull(radii);
        ArgumentNullException.ThrowIfNull(halfHeights);
        var total = Gap * (radii.Count - 1);
        foreach (var r in radii)
        {
            total += 2f * r;
        }

        var centres = new Vector3[radii.Count];
        var along = centred ? -total / 2f : 0f;
        for (var i = 0; i < radii.Count; i++)
        {
            along += radii[i];
            // How far the model's box reaches along the normal.
            var reach = (radii[i] * (MathF.Abs(normal.X) + MathF.Abs(normal.Z))) + (halfHeights[i] * MathF.Abs(normal.Y));
            var centre = anchor + (right * along) + (normal * reach);
            centres[i] = AboveBodies(OnGround(centre, halfHeights[i]), MathF.Min(radii[i], halfHeights[i]));
            along += radii[i] + Gap;
        }

        return centres;
    }

    /// <summary>
    /// <paramref name="centre"/> raised until a sphere of <paramref name="radius"/> round it
    /// touches no body (the figure, a weapon, a model dropped before): a model dropped where
    /// something stands lands on top of it instead of inside it.
    /// </summary>
    public static Vector3 AboveBodies(Vector3 centre, float radius)
    {
        var probe = MathF.Max(0.05f, radius - Clearance);
        for (var step = 0; step < MostLifts && Physics.OverlapSphere(centre, probe, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore).Any(static c => c.AttachedRigidBody is not null); step++)
        {
            centre.Y += LiftStep;
        }

        return centre;
    }

    /// <summary>
    /// <paramref name="centre"/> lifted so a model of half height <paramref name="halfHeight"/>
    /// stands just above the first fixed surface below its top, when its bottom would be in it.
    /// </summary>
    public static Vector3 OnGround(Vector3 centre, float halfHeight)
    {
        var top = centre + (Vector3.UnitY * halfHeight);
        foreach (var hit in Physics.RaycastAll(top, -Vector3.UnitY, 2f * halfHeight, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore).OrderBy(static h => h.Distance))
        {
            if (hit.RigidBody is not null)
            {
                continue;
            }

            var bottom = centre.Y - halfHeight;
            if (hit.Point.Y + Clearance > bottom)
            {
                centre.Y = hit.Point.Y + halfHeight + Clearance;
            }

            break;
        }

        return centre;
    }
}
