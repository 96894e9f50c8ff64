using Shatterdoll.Engine;

namespace Shatterdoll;

/// <summary>
/// The body parts one weapon has struck in the current physics step. A weapon built from several
/// colliders touches a part through each of them, and each pair reports its own contact; the part
/// takes one hit a step however many of them touch it.
/// </summary>
internal sealed class StrikeLedger
{
    private readonly List<Limb> struck = [];
    private PhysicsWorld? physics;
    private long step = -1;

    /// <summary>True the first time <paramref name="limb"/> is offered in a physics step, false after that.</summary>
    public bool FirstThisStep(Limb limb, World world)
    {
        physics ??= world.GetSystem<PhysicsWorld>();
        var now = physics?.StepCount ?? -1;
        if (now != step)
        {
            step = now;
            struck.Clear();
        }

        if (struck.Contains(limb))
        {
            return false;
        }

        struck.Add(limb);
        return true;
    }
}
