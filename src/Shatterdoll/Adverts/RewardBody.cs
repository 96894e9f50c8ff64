using Shatterdoll.Engine;

namespace Shatterdoll;

/// <summary>Finds the body a reward effect moves: the one assigned, else its own, else the object named in the scene.</summary>
internal static class RewardBody
{
    public static RigidBody? Find(Component effect, RigidBody? assigned, string bodyObject)
    {
        if (Component.IsAlive(assigned))
        {
            return assigned;
        }

        return effect.GetComponent<RigidBody>()
            ?? (string.IsNullOrEmpty(bodyObject) ? null : effect.World.Find(bodyObject)?.GetComponent<RigidBody>());
    }
}
