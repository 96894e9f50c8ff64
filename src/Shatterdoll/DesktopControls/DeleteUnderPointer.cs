using System.Numerics;
using Shatterdoll.Engine;

namespace Shatterdoll;

/// <summary>
/// Delete removes the weapon or prop under the mouse pointer (the middle of the view while the
/// cursor is held for mouse look). Body parts of the figure are never removed.
/// </summary>
public sealed class DeleteUnderPointer : Component
{
    /// <summary>Removes the body under a window point; false when there is none, or it belongs to the figure.</summary>
    public bool DeleteAt(Vector2 screenPoint)
    {
        var camera = Camera.Main;
        if (camera is null)
        {
            return false;
        }

        var ray = camera.ScreenPointToRay(screenPoint);
        if (!Physics.Raycast(ray.Origin, ray.Direction, out var hit) || hit.RigidBody is not { } body)
        {
            return false;
        }

        var obj = body.SceneObject;
        if (obj.GetComponent<Limb>() is not null || obj.GetComponentInParent<VoxelRagdollController>() is not null)
        {
            return false;
        }

        // A player's dropped model goes whole, not only the drawn model that carries its body.
        World.Destroy(obj.GetComponentInParent<DroppedModel>()?.SceneObject ?? obj);
        return true;
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Delete))
        {
            DeleteAt(Input.CursorLocked ? new Vector2(Screen.Width / 2f, Screen.Height / 2f) : Input.MousePosition);
        }
    }
}
