using Shatterdoll.Engine;

namespace Shatterdoll;

/// <summary>
/// Finds the body a reward effect moves: the one assigned, else its own, else the object named in
/// the scene; and holds it kinematic while an effect moves it.
/// </summary>
internal static class RewardBody
{
    /// <summary>
    /// Makes the body kinematic for an effect's moves and returns what it was, to give back with
    /// <see cref="Release"/>. Moved kinematically the body keeps to the path it is given and its
    /// joints carry the rest of the figure along; a dynamic body would be teleported every step
    /// while gravity and its joints wound up speed it never loses, and fling the figure about.
    /// </summary>
    public static bool Hold(RigidBody body)
    {
        var was = body.IsKinematic;
        body.IsKinematic = true;
        return was;
    }

    /// <summary>Gives the body back its own kinematic setting once the last move is issued (it still lands exactly).</summary>
    public static void Release(RigidBody body, bool wasKinematic)
    {
        if (Component.IsAlive(body))
        {
            body.IsKinematic = wasKinematic;
        }
    }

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
