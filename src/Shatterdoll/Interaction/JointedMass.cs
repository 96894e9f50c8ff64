using Shatterdoll.Engine;

namespace Shatterdoll;

/// <summary>
/// The mass that comes along when a body is pulled: the body and every body linked to it through
/// enabled joints, followed from joint to joint (a grabbed hand brings the whole figure). Joints
/// in <c>ignore</c> (the drag tool's own springs) do not link anything.
/// </summary>
internal static class JointedMass
{
    public static float Of(World world, RigidBody body, IReadOnlyCollection<Joint> ignore)
    {
        var links = new List<(RigidBody A, RigidBody B)>();
        foreach (var joint in world.FindObjectsOfType<Joint>())
        {
            if (!joint.Enabled || ignore.Contains(joint) || joint.ConnectedBody is not { } other || !Component.IsAlive(other))
            {
                continue;
            }

            if (joint.GetComponent<RigidBody>() is { } own)
            {
                links.Add((own, other));
            }
        }

        var reached = new HashSet<RigidBody> { body };
        var queue = new Queue<RigidBody>();
        queue.Enqueue(body);
        var mass = 0f;
        while (queue.TryDequeue(out var next))
        {
            if (!next.IsKinematic)
            {
                mass += next.Mass;
            }

            foreach (var (a, b) in links)
            {
                var linked = a == next ? b : b == next ? a : null;
                if (linked is not null && reached.Add(linked))
                {
                    queue.Enqueue(linked);
                }
            }
        }

        return mass;
    }
}
