using System.Numerics;
using Shatterdoll.Engine;

namespace Shatterdoll;

/// <summary>
/// The low-gravity switch of a level: from its start gravity is (0, -0.5, 0) for the whole world;
/// when it is destroyed (the level is left or reloaded) gravity is set back to the standard
/// (0, -9.81, 0), whatever was in force before.
/// </summary>
public sealed class NoGravity : Component
{
    /// <summary>Gravity while the switch is in the level, units/s².</summary>
    public static readonly Vector3 LowGravity = new(0f, -0.5f, 0f);

    /// <summary>Gravity the switch leaves behind, units/s².</summary>
    public static readonly Vector3 StandardGravity = new(0f, -9.81f, 0f);

    protected override void Start() => World.RequireSystem<PhysicsWorld>().Gravity = LowGravity;

    protected override void OnDestroy()
    {
        // Only a started switch changed anything; and a world without physics has nothing to restore.
        if (World.GetSystem<PhysicsWorld>() is { } physics)
        {
            physics.Gravity = StandardGravity;
        }
    }
}
