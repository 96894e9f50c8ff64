using Shardwell;
using Shatterdoll.Engine;

namespace Shatterdoll;

/// <summary>C clears the scene's loose debris: the cubes and clusters destruction threw off.</summary>
public sealed class DebrisClearKey : Component
{
    private readonly List<RigidBody> bodies = [];

    /// <summary>Destroys every loose debris piece; returns how many went.</summary>
    public int ClearDebris()
    {
        bodies.Clear();
        World.FindObjectsOfType(bodies);
        var cleared = 0;
        foreach (var body in bodies)
        {
            var obj = body.SceneObject;
            if (!obj.IsDestroyed && Debris.Is(obj))
            {
                World.Destroy(obj);
                cleared++;
            }
        }

        bodies.Clear();
        return cleared;
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.C))
        {
            ClearDebris();
        }
    }
}
