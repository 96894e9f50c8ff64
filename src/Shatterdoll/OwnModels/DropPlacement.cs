using System.Numerics;
using Shatterdoll.Engine;

namespace Shatterdoll;

/// <summary>
/// Where dropped models go: under the pointer, on the first surface its ray meets, or, when it
/// meets none (the sky), where it crosses the upright plane through the middle of the level
/// facing the camera (the figure's plane); several side by side along the camera's right, each standing out of the
/// surface it was dropped on and lifted to stand on what lies below it.
/// </summary>
public static class DropPlacement
{
    /// <summary>Space between two models dropped together, in world units.</summary>
    public const float Gap = 0.6f;

    /// <summary>How far along the ray a drop lands when it meets nothing and never crosses the plane in front.</summary>
    public const float FallbackDistance = 20f;

    // Clearance over the ground a model is lifted to, so it starts just above it.
    private const float Clearance = 0.05f;

    // A model dropped onto bodies rises in these steps, at most this many (15 units).
    private const float LiftStep = 0.5f;
    private const int MostLifts = 30;

    // Walls a model is moved out of, one after the other (a corner takes two), and the height of
    // what counts as ground under its feet rather than a wall.
    private const int MostWallPasses = 4;
    private const float StepHeight = 0.25f;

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

        if (Physics.Raycast(ray.Origin, ray.Direction, out var hit, float.PositiveInfinity, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore))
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
            centres[i] = anchor + (right * along) + (normal * reach);
            along += radii[i] + Gap;
        }

        // A model that would cross a wall moves the whole row with it, so the row stays a row.
        for (var pass = 0; pass < MostWallPasses; pass++)
        {
            var shift = Vector3.Zero;
            for (var i = 0; i < centres.Length && shift == Vector3.Zero; i++)
            {
                shift = OutOfWalls(centres[i], radii[i], halfHeights[i], anchor) - centres[i];
            }

            if (shift == Vector3.Zero)
            {
                break;
            }

            for (var i = 0; i < centres.Length; i++)
            {
                centres[i] += shift;
            }
        }

        for (var i = 0; i < centres.Length; i++)
        {
            centres[i] = AboveBodies(OnGround(centres[i], halfHeights[i]), radii[i], halfHeights[i]);
        }

        return centres;
    }

    /// <summary>
    /// <paramref name="centre"/> raised until the box of a model of horizontal radius
    /// <paramref name="radius"/> and half height <paramref name="halfHeight"/> round it meets no
    /// body (the figure, a weapon, a model dropped before): a model dropped where something stands
    /// lands on top of it instead of inside it.
    /// </summary>
    public static Vector3 AboveBodies(Vector3 centre, float radius, float halfHeight)
    {
        var extents = new Vector3(radius, halfHeight - Clearance, radius);
        for (var step = 0; step < MostLifts && MeetsABody(new Bounds(centre, extents)); step++)
        {
            centre.Y += LiftStep;
        }

        return centre;
    }

    /// <summary>
    /// <paramref name="centre"/> moved along the ground out of the fixed colliders (walls,
    /// pillars) that the box of a model of horizontal radius <paramref name="radius"/> and half
    /// height <paramref name="halfHeight"/> round it would cross, towards the side of each that
    /// <paramref name="anchor"/> (where the pointer was) lies on, the shorter of the two ways
    /// along the ground: a row of models dropped near a wall stands inside the level, not half
    /// through the wall or behind it. What lies under the model's feet is ground, not a wall.
    /// </summary>
    public static Vector3 OutOfWalls(Vector3 centre, float radius, float halfHeight, Vector3 anchor)
    {
        var extents = new Vector3(radius, halfHeight - Clearance, radius);
        for (var pass = 0; pass < MostWallPasses; pass++)
        {
            var box = new Bounds(centre, extents);
            var moved = false;
            foreach (var collider in Physics.OverlapSphere(centre, extents.Length(), Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore))
            {
                var wall = collider.Bounds;
                if (collider.AttachedRigidBody is not null || wall.Max.Y < box.Min.Y + StepHeight || !Overlap(box, wall))
                {
                    continue;
                }

                var alongX = anchor.X < wall.Center.X ? wall.Min.X - box.Max.X : wall.Max.X - box.Min.X;
                var alongZ = anchor.Z < wall.Center.Z ? wall.Min.Z - box.Max.Z : wall.Max.Z - box.Min.Z;
                if (MathF.Abs(alongX) <= MathF.Abs(alongZ))
                {
                    centre.X += alongX;
                }
                else
                {
                    centre.Z += alongZ;
                }

                moved = true;
                break;
            }

            if (!moved)
            {
                break;
            }
        }

        return centre;
    }

    private static bool Overlap(Bounds a, Bounds b) =>
        Vector3.Max(a.Min, b.Min) is var low && Vector3.Min(a.Max, b.Max) is var high && low.X < high.X && low.Y < high.Y && low.Z < high.Z;

    private static bool MeetsABody(Bounds box)
    {
        foreach (var collider in Physics.OverlapSphere(box.Center, box.Extents.Length(), Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore))
        {
            if (collider.AttachedRigidBody is not null && Overlap(box, collider.Bounds))
            {
                return true;
            }
        }

        return false;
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
