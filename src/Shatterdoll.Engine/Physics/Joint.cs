using System.Numerics;

namespace Shatterdoll.Engine;

/// <summary>
/// Links the body on this object to <see cref="ConnectedBody"/> (or to a fixed point in the world
/// when that is empty). The two bodies do not collide with each other unless
/// <see cref="EnableCollision"/> is set. Destroying or disabling the joint frees the bodies.
/// </summary>
public abstract class Joint : Component, ICopyHook
{
    private RigidBody? connectedBody;
    private Vector3 anchor;
    private Vector3 connectedAnchor;
    private bool autoConfigureConnectedAnchor = true;
    private bool enableCollision;

    /// <summary>The body at the other end; null ties the joint to the world at <see cref="ConnectedAnchor"/>.</summary>
    public RigidBody? ConnectedBody
    {
        get => connectedBody;
        set
        {
            if (ReferenceEquals(connectedBody, value))
            {
                return;
            }

            connectedBody = value;
            ConnectedAnchorSet = false;
            Changed();
        }
    }

    /// <summary>The joint's point on this object's body, in this node's local space. Default (0, 0, 0).</summary>
    public Vector3 Anchor
    {
        get => anchor;
        set
        {
            anchor = value;
            Changed();
        }
    }

    /// <summary>
    /// The joint's point on the connected body, in its node's local space (world space without a
    /// connected body). Worked out from <see cref="Anchor"/> when the joint connects unless set.
    /// </summary>
    public Vector3 ConnectedAnchor
    {
        get => connectedAnchor;
        set
        {
            connectedAnchor = value;
            ConnectedAnchorSet = true;
            Changed();
        }
    }

    /// <summary>Work <see cref="ConnectedAnchor"/> out so that the joint starts at rest. Default true.</summary>
    public bool AutoConfigureConnectedAnchor
    {
        get => autoConfigureConnectedAnchor;
        set
        {
            autoConfigureConnectedAnchor = value;
            Changed();
        }
    }

    /// <summary>Force in newtons above which the joint breaks. Default infinity (never).</summary>
    public float BreakForce { get; set; } = float.PositiveInfinity;

    /// <summary>Torque in newton-metres above which the joint breaks. Default infinity (never).</summary>
    public float BreakTorque { get; set; } = float.PositiveInfinity;

    /// <summary>Let the two linked bodies collide with each other. Default false.</summary>
    public bool EnableCollision
    {
        get => enableCollision;
        set
        {
            enableCollision = value;
            Changed();
        }
    }

    /// <summary>Kept for content; the solver always treats the joint the same way. Default true.</summary>
    public bool EnablePreprocessing { get; set; } = true;

    /// <summary>The body on this object the joint moves.</summary>
    [NotCopied]
    public RigidBody? Body => SceneObject.GetComponent<RigidBody>();

    internal PhysicsWorld? Physics { get; private set; }

    /// <summary>The bodies the joint was built between, while it is built.</summary>
    internal RigidBody? BuiltBody { get; private set; }

    internal RigidBody? BuiltConnected { get; private set; }

    internal bool IsBuilt => BuiltBody is not null;

    internal bool Queued { get; set; }

    private protected bool ConnectedAnchorSet { get; set; }

    /// <summary>The anchor in world space, from this node.</summary>
    internal Vector3 WorldAnchor => Node.TransformPoint(anchor);

    /// <summary>The connected anchor in world space.</summary>
    internal Vector3 WorldConnectedAnchor => BuiltConnected?.Node.TransformPoint(connectedAnchor) ?? connectedAnchor;

    protected internal override void OnEnable()
    {
        Physics = World.RequireSystem<PhysicsWorld>();
        Physics.AddJoint(this);
    }

    /// <summary>A copy works its connected anchor out afresh unless the template's was set or already worked out.</summary>
    void ICopyHook.CopiedTo(Component copy, CopyMap map)
    {
        var joint = (Joint)copy;
        joint.connectedAnchor = connectedAnchor;
        joint.ConnectedAnchorSet = ConnectedAnchorSet;
    }

    protected internal override void OnDisable() => Physics?.RemoveJoint(this);

    /// <summary>Rebuilds the joint from its settings before the next step.</summary>
    protected void Changed()
    {
        if (Physics is not null && IsActiveAndEnabled)
        {
            Physics.RemoveJoint(this);
            Physics.AddJoint(this);
        }
    }

    /// <summary>Builds the joint between body and connected (null: the world); called when both are in the world.</summary>
    internal void Build(PhysicsWorld physics, RigidBody body, RigidBody? connected)
    {
        BuiltBody = body;
        BuiltConnected = connected;
        if (autoConfigureConnectedAnchor && !ConnectedAnchorSet)
        {
            var world = WorldAnchor;
            connectedAnchor = connected is null ? world : connected.Node.InverseTransformPoint(world);
            ConnectedAnchorSet = true;
        }

        OnBuild(physics, body, connected);
    }

    internal void Teardown(PhysicsWorld physics)
    {
        if (BuiltBody is null)
        {
            return;
        }

        OnTeardown(physics);

        // Whatever the joint held may now fall.
        BuiltBody.WakeUp();
        BuiltConnected?.WakeUp();
        BuiltBody = null;
        BuiltConnected = null;
    }

    private protected abstract void OnBuild(PhysicsWorld physics, RigidBody body, RigidBody? connected);

    private protected abstract void OnTeardown(PhysicsWorld physics);

    /// <summary>Work done before each step. dt is the step in seconds.</summary>
    internal virtual void BeforeStep(float dt)
    {
    }

    /// <summary>Work done at the start of each sub-step of dt seconds (springs push here).</summary>
    internal virtual void SubStep(float dt)
    {
    }

    /// <summary>The force and torque the joint carried in the last step, for breaking.</summary>
    internal abstract (float Force, float Torque) LastLoad(float dt);
}
