using System.Numerics;

namespace Shatterdoll.Engine;

public sealed partial class PhysicsWorld
{
    private readonly List<RigidBody> moving = [];
    private readonly List<RigidBody> pushed = [];

    /// <summary>
    /// One step of dt seconds: moved nodes to bodies, forces, springs and moves, the solver and
    /// its contacts, bodies back to nodes, broken joints, then contact and trigger events.
    /// </summary>
    protected internal override void PhysicsStep(float dt)
    {
        if (disposed || dt <= 0f)
        {
            return;
        }

        StepCount++;
        Flush();
        MergeJoining();
        SyncNodesToBodies();
        Flush();
        MergeJoining();
        WakeFixedInReach(dt);
        MergeJoining();

        moving.Clear();
        pushed.Clear();
        foreach (var rb in stepping)
        {
            rb.UpdateDamping(dt);
            if (rb.PrepareForces(dt))
            {
                pushed.Add(rb);
            }

            if (rb.BeginMove(dt))
            {
                moving.Add(rb);
            }
        }

        foreach (var j in joints)
        {
            if (j.IsBuilt)
            {
                j.BeforeStep(dt);
            }
        }

        foreach (var rb in stepping)
        {
            var body = rb.Body!;
            if (rb.RestingWithoutShape && !rb.IsKinematic)
            {
                // Nothing can touch a body without a shape; only its joints may still move it.
                body.Velocity = default;
                body.AngularVelocity = default;
            }

            rb.PreStepVelocity = body.Velocity;
            rb.PreStepAngularVelocity = body.AngularVelocity;
            rb.PreStepPosition = body.Position;
            rb.PreStepRotation = body.Orientation;
        }

        BeginTriggerStep();
        Jitter.Step(dt, MultiThreaded);

        TakeSeenTriggers();

        // Landing a kinematic move places its body, and placing a body makes Jitter drop that
        // body's contacts: read them first, as the solver left them.
        GatherContacts();
        foreach (var rb in moving)
        {
            rb.FinishMove();
        }

        MergeJoining();
        SyncBodiesToNodes();
        FixRestingLoners(dt);
        DropSleepers(dt);
        CheckJointBreaks(dt);
        DispatchEvents();
    }

    /// <summary>Hands out forces and springs over the sub-steps, so a hard push loads joints the way a steady one would.</summary>
    private void OnSubStep(Jitter2.TimeStep step)
    {
        var share = 1f / step.SubstepCount;
        foreach (var rb in pushed)
        {
            rb.ApplyForceShare(share);
        }

        foreach (var j in joints)
        {
            if (j.IsBuilt)
            {
                j.SubStep(step.SubstepDt);
            }
        }
    }

    /// <summary>Teleports bodies and static colliders whose nodes were moved by code; rebuilds rescaled or re-parented ones.</summary>
    private void SyncNodesToBodies()
    {
        foreach (var rb in stepping)
        {
            var node = rb.Node;
            var p = node.Position;
            var q = node.Rotation;
            if (p != rb.SyncedPosition || q != rb.SyncedRotation)
            {
                rb.Body!.Orientation = q;
                rb.Body.Position = p + Vector3.Transform(rb.ComFrame, q);
                rb.SyncedPosition = p;
                rb.SyncedRotation = q;
                rb.NodeInterpolated = false;
                RefreshProxies(rb);
            }

            if (node.LossyScale != rb.SyncedScale)
            {
                MarkDirty(rb);
            }
        }

        foreach (var c in compoundColliders)
        {
            foreach (ref readonly var link in c.Chain.AsSpan())
            {
                if (link.Reshaped || link.Moved)
                {
                    Enqueue(c);
                    break;
                }
            }
        }

        foreach (var c in staticColliders)
        {
            var reshaped = false;
            var moved = false;
            foreach (ref readonly var link in c.Chain.AsSpan())
            {
                reshaped |= link.Reshaped;
                moved |= link.Moved;
            }

            if (reshaped)
            {
                Enqueue(c);
            }
            else if (moved && c.StaticBody is { } body)
            {
                if (c.Shape is { } old)
                {
                    WakeFixedAround(old);
                }

                body.Orientation = c.Node.Rotation;
                body.Position = c.Node.Position;
                var chain = c.Chain;
                NodeSnapshot.Retake(ref chain, c.Node, null);
                c.Chain = chain;
                if (c.Shape is { } s)
                {
                    s.UpdateWorldBoundingBox();
                    Jitter.DynamicTree.Update(s);
                    WakeFixedAround(s);
                }
            }
        }

        foreach (var mc in meshColliders)
        {
            if (mc.MeshOutdated)
            {
                Enqueue(mc);
            }
        }
    }

    /// <summary>
    /// Writes the pose of every awake dynamic body, and of every kinematic body that was moved
    /// through <see cref="RigidBody.MovePosition"/>, to its node. Other kinematic bodies follow
    /// their nodes, so a kinematic child rides along with its parent.
    /// </summary>
    private void SyncBodiesToNodes()
    {
        foreach (var rb in stepping)
        {
            var body = rb.Body!;
            if (rb.IsKinematic ? !moving.Contains(rb) : !body.IsActive && !rb.NodeInterpolated)
            {
                continue;
            }

            rb.NodeInterpolated = false;

            var q = (Quaternion)body.Orientation;
            var p = (Vector3)body.Position - Vector3.Transform(rb.ComFrame, q);
            var node = rb.Node;
            WriteNode(rb, p, q);
            rb.SyncedPosition = node.Position;
            rb.SyncedRotation = node.Rotation;
        }
    }

    /// <summary>
    /// Places the nodes of interpolated bodies between their last two steps (extrapolated ones
    /// ahead of the last), by how far the clock has run into the next step, so motion looks
    /// smooth when frames and steps do not line up. The bodies themselves are untouched.
    /// </summary>
    protected internal override void EndFrame()
    {
        if (disposed)
        {
            return;
        }

        var clock = World.Clock;
        var ahead = Math.Clamp(clock.PhysicsAccumulator, 0f, clock.FixedDeltaTime);
        var alpha = ahead / clock.FixedDeltaTime;
        MergeJoining();
        foreach (var rb in stepping)
        {
            if (rb.Interpolation == RigidBodyInterpolation.None || rb.IsKinematic || !rb.Body!.IsActive || rb.HasPendingMove)
            {
                continue;
            }

            var body = rb.Body;
            var node = rb.Node;
            if (node.Position != rb.SyncedPosition || node.Rotation != rb.SyncedRotation)
            {
                continue; // moved by code this frame: that move wins
            }

            Vector3 com;
            Quaternion q;
            if (rb.Interpolation == RigidBodyInterpolation.Interpolate)
            {
                com = Vector3.Lerp(rb.PreStepPosition, body.Position, alpha);
                q = Quaternion.Slerp(rb.PreStepRotation, body.Orientation, alpha);
            }
            else
            {
                com = (Vector3)body.Position + ((Vector3)body.Velocity * ahead);
                q = body.Orientation;
            }

            WriteNode(rb, com - Vector3.Transform(rb.ComFrame, q), q);
            rb.SyncedPosition = node.Position;
            rb.SyncedRotation = node.Rotation;
            rb.NodeInterpolated = true;
        }
    }

    private void CheckJointBreaks(float dt)
    {
        for (var i = joints.Count - 1; i >= 0; i--)
        {
            if (i >= joints.Count)
            {
                continue;
            }

            var j = joints[i];
            if (!j.IsBuilt || (float.IsPositiveInfinity(j.BreakForce) && float.IsPositiveInfinity(j.BreakTorque)))
            {
                continue;
            }

            var (force, torque) = j.LastLoad(dt);
            if (force <= j.BreakForce && torque <= j.BreakTorque)
            {
                continue;
            }

            RemoveJoint(j);
            var load = force > j.BreakForce ? force : torque;
            foreach (var comp in j.SceneObject.Components.ToArray())
            {
                if (comp.IsLive && !comp.IsDestroyed && (comp.OverriddenPhysicsHooks & Component.PhysicsHooks.JointBreak) != 0)
                {
                    try
                    {
                        comp.OnJointBreak(load);
                    }
                    catch (Exception e)
                    {
                        Log.Error($"{comp.GetType().Name}.{nameof(Component.OnJointBreak)} on '{comp.Name}' failed: {e}", comp);
                    }
                }
            }

            World.Destroy(j);
        }
    }
}
