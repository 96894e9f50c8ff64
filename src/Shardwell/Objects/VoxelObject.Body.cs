using Shatterdoll.Engine;

namespace Shardwell;

// The model object's rigid body: set up from the settings at the build, or later when a hit or a
// collapse turns a model without one into a body.
public sealed partial class VoxelObject
{
    /// <summary>Gives the model object its rigid body, once.</summary>
    internal void BecomeBody()
    {
        if (activeRb)
        {
            return;
        }

        activeRb = true;
        TurnIntoBody();
    }

    private void TurnIntoBody()
    {
        var model = meshFiler?.SceneObject;
        if (model is null || model.IsDestroyed)
        {
            return;
        }

        if (model.GetComponent<MeshCollider>() is { } collider)
        {
            collider.Convex = true;
        }

        ConfigureBody(model.AddComponent<RigidBody>());
    }

    private void ConfigureBody(RigidBody body)
    {
        // A bad value from the scene keeps the body's default and says so; the build goes on.
        try
        {
            body.Mass = totalMass;
        }
        catch (ArgumentOutOfRangeException e)
        {
            Log.Warning($"totalMass {totalMass} is no usable mass ({e.Message}); the body keeps {body.Mass}.", this);
        }

        try
        {
            body.Drag = drag;
            body.AngularDrag = angularDrag;
        }
        catch (ArgumentOutOfRangeException e)
        {
            Log.Warning($"drag {drag} / angularDrag {angularDrag} not usable: {e.Message}", this);
        }

        body.Interpolation = interpolation;
        body.CollisionDetectionMode = collisionMode;
        body.Constraints = constraints;
    }
}
