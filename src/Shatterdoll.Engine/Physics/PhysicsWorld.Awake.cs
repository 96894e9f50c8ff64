using System.Numerics;
using Jitter2.Collision;

namespace Shatterdoll.Engine;

// The bodies a step visits: those Jitter has awake, and those code touched since the last step
// (moved their node, pushed them, woke them, changed them). A sleeping body is left alone until
// one of those happens, so a step costs in proportion to what moves, not to everything that lies
// about. The list keeps the order in which bodies joined the world, so nodes are written parents
// first as they always were.
public sealed partial class PhysicsWorld
{
    private readonly List<RigidBody> stepping = [];
    private readonly List<RigidBody> joining = [];
    private readonly List<RigidBody> mergeBuffer = [];
    private Action<Node>? poseChanging;
    private RigidBody? writingNode;
    private long nextOrder;

    /// <summary>Bodies the last step visited (awake, or touched by code).</summary>
    internal int SteppingCount => stepping.Count;

    /// <summary>Makes the next step visit the body (it wakes, moved, or was pushed or changed by code).</summary>
    internal void Touch(RigidBody rb) => Visit(rb, pushed: true);

    // pushed: code did something to the body (not just Jitter waking its island), which also
    // wakes a fixed body and starts its rest over.
    internal void Visit(RigidBody rb, bool pushed)
    {
        if (rb.Body is null)
        {
            return;
        }

        rb.TouchStep = StepCount;
        if (pushed)
        {
            rb.PushStep = StepCount;
            rb.Unfix();
        }

        if (!rb.Stepping)
        {
            rb.Stepping = true;
            joining.Add(rb);
        }
    }

    private void Watch(RigidBody rb)
    {
        rb.Order = nextOrder++;
        rb.Node.PoseChanging = poseChanging ??= OnPoseChanging;
    }

    private void Unwatch(RigidBody rb)
    {
        if (rb.Stepping)
        {
            rb.Stepping = false;
            stepping.Remove(rb);
            joining.Remove(rb);
        }

        foreach (var comp in rb.SceneObject.Components)
        {
            if (comp is RigidBody { Body: not null } other && !ReferenceEquals(other, rb))
            {
                return; // another body on the same node still listens
            }
        }

        rb.Node.PoseChanging = null;
    }

    // Code moved the node of a body (or of a node above it): the next step takes the move over.
    private void OnPoseChanging(Node node)
    {
        foreach (var comp in node.SceneObject.Components)
        {
            if (comp is RigidBody { Body: not null } rb && !ReferenceEquals(rb, writingNode) && ReferenceEquals(rb.Physics, this))
            {
                Touch(rb);
            }
        }
    }

    // Jitter woke an island (a blow from an awake body, or a wake asked for before the step).
    private void OnIslandActivated(Island island)
    {
        foreach (var body in island.Bodies)
        {
            if (body.Tag is RigidBody rb)
            {
                Visit(rb, pushed: false);
            }
        }

        DisturbRestingPairs();
    }

    /// <summary>Something woke or lost a shape: resting contacts and overlaps are looked at again after the next step.</summary>
    private void DisturbRestingPairs()
    {
        contacts.Disturb();
        triggers.Disturb();
    }

    /// <summary>Brings bodies that joined since the last step into the list, keeping the world's order.</summary>
    private void MergeJoining()
    {
        if (joining.Count == 0)
        {
            return;
        }

        joining.Sort(ByOrder.Instance);
        mergeBuffer.Clear();
        var i = 0;
        var j = 0;
        while (i < stepping.Count || j < joining.Count)
        {
            if (j == joining.Count || (i < stepping.Count && stepping[i].Order < joining[j].Order))
            {
                mergeBuffer.Add(stepping[i++]);
            }
            else
            {
                mergeBuffer.Add(joining[j++]);
            }
        }

        joining.Clear();
        stepping.Clear();
        stepping.AddRange(mergeBuffer);
        mergeBuffer.Clear();
    }

    /// <summary>
    /// After the step: bodies asleep and untouched since it began leave the list. Each is left as
    /// the next step would have left it (plain drags, no settling; its velocities as they rest),
    /// so it wakes exactly as though it had been visited all along.
    /// </summary>
    private void DropSleepers(float dt)
    {
        var kept = 0;
        for (var i = 0; i < stepping.Count; i++)
        {
            var rb = stepping[i];
            var body = rb.Body;
            if (body is not null && (!body.IsActive || rb.Fixed) && rb.TouchStep < StepCount && !rb.HasPendingMove)
            {
                rb.Stepping = false;
                rb.UpdateDamping(dt);
                rb.PreStepVelocity = body.Velocity;
                rb.PreStepAngularVelocity = body.AngularVelocity;
                rb.PreStepPosition = body.Position;
                rb.PreStepRotation = body.Orientation;
                continue;
            }

            if (body is null)
            {
                rb.Stepping = false;
                continue;
            }

            stepping[kept++] = rb;
        }

        stepping.RemoveRange(kept, stepping.Count - kept);
    }

    private void WriteNode(RigidBody rb, Vector3 position, Quaternion rotation)
    {
        writingNode = rb;
        try
        {
            rb.Node.SetPositionAndRotation(position, rotation);
        }
        finally
        {
            writingNode = null;
        }
    }

    private sealed class ByOrder : IComparer<RigidBody>
    {
        public static readonly ByOrder Instance = new();

        public int Compare(RigidBody? x, RigidBody? y) => x!.Order.CompareTo(y!.Order);
    }
}
