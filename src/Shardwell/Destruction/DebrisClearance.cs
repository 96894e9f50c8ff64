using System.Numerics;
using Shatterdoll.Engine;

namespace Shardwell;

/// <summary>
/// Keeps new debris cubes clear of the convex collider of the model they leave. A cube is born
/// where its voxel was, which is inside the model's hull (a hull spans the holes a hit leaves),
/// so the two would shove each other for as long as the cube stayed there; a cube pressed
/// between the hull and the floor trembles for ever and keeps its whole pile awake. The pair
/// is ignored until the cube's box is out of the model's box; from then on they collide as
/// usual, so a cube that flies off and lands back on the model rests on it.
/// </summary>
public sealed class DebrisClearance : Component
{
    // A cube counts as out once this far (in its own sizes) from the model's box.
    private const float Margin = 0.5f;

    private readonly List<BoxCollider> waiting = [];
    private MeshCollider? model;

    /// <summary>Cubes still passing through the model.</summary>
    public int Waiting => waiting.Count;

    /// <summary>Lets <paramref name="cube"/> pass through <paramref name="hull"/> until it is out of it.</summary>
    public void Release(BoxCollider cube, MeshCollider hull)
    {
        ArgumentNullException.ThrowIfNull(cube);
        ArgumentNullException.ThrowIfNull(hull);
        model = hull;
        Physics.IgnoreCollision(cube, hull);
        waiting.Add(cube);
    }

    protected override void FixedUpdate()
    {
        if (waiting.Count == 0)
        {
            return;
        }

        if (model is null || model.IsDestroyed || GetComponent<MeshRenderer>() is not { } renderer)
        {
            waiting.Clear();
            return;
        }

        var box = renderer.WorldBounds;
        for (var i = waiting.Count - 1; i >= 0; i--)
        {
            var cube = waiting[i];
            if (cube.IsDestroyed)
            {
                waiting.RemoveAt(i);
                continue;
            }

            if (!cube.SceneObject.ActiveInHierarchy)
            {
                continue; // still hidden until the rebuild shows it
            }

            var half = cube.Node.LossyScale * (0.5f + Margin);
            var p = cube.Node.Position;
            var outside = Vector3.Max(box.Min - (p + half), (p - half) - box.Max);
            if (outside.X > 0f || outside.Y > 0f || outside.Z > 0f)
            {
                Physics.IgnoreCollision(cube, model, ignore: false);
                waiting[i] = waiting[^1];
                waiting.RemoveAt(waiting.Count - 1);
            }
        }
    }
}
