using System.Collections;
using System.Numerics;
using Shatterdoll.Engine;

namespace Shatterdoll;

/// <summary>
/// Lets fingers (and the mouse: left button finger 0, right button finger 1) grab and pull rigid
/// bodies. Each finger below <see cref="maxTouch"/> has its own invisible anchor, a kinematic body
/// with a spring joint: a finger that touches down on a movable body hooks the spring to it, and
/// while the finger stays down the anchor follows it at the distance the body had from the camera,
/// so the spring pulls the body after the finger. A body calms down under raised drag while held
/// and gets its own drag back when the last finger holding it lifts. Touches that land on the UI,
/// on kinematic bodies or on bodies tagged "Untouchable" grab nothing.
/// </summary>
public sealed class MultiDragRigidbody : Component
{
    /// <summary>Tag of bodies that cannot be grabbed.</summary>
    public const string UntouchableTag = "Untouchable";

    /// <summary>Number of drag anchors; fingers with an id of maxTouch or more are ignored. Default 2.</summary>
    [ContentLimit(0, 64)]
    public int maxTouch = 2;

    /// <summary>Layers the grab ray can hit, as a bit mask (bit n: layer n; a <see cref="LayerMask"/> converts). Default 0, none (the level sets it): nothing can be grabbed.</summary>
    public int layerMask;

    /// <summary>Spring strength of a drag joint, newtons per unit of stretch. Default 10.</summary>
    public float springForce = 10f;

    /// <summary>Damper of a drag joint, newtons per unit/s of stretching. Default 0.2.</summary>
    public float dampingRatio = 0.2f;

    /// <summary>Slack of a drag joint: within this distance (world units) the spring does not pull. Default 0.2.</summary>
    public float maxDistance = 0.2f;

    /// <summary>Linear drag of a body while it is held. Default 1.</summary>
    public float linearDrag = 1f;

    /// <summary>Angular drag of a body while it is held. Default 5.</summary>
    public float angularDrag = 5f;

    /// <summary>Pull at the body's centre of mass (true) or at the touched point (false). Default false.</summary>
    public bool centerOfMass;

    /// <summary>
    /// Read <see cref="springForce"/> and <see cref="dampingRatio"/> per kilogram of what the grab
    /// lifts (the held body and every body jointed to it), so a figure, a hand and an anvil all
    /// follow the finger alike. Default false: the values are newtons as they stand.
    /// </summary>
    public bool scaleWithMass;

    /// <summary>
    /// The drag spring's damper also calms sideways swinging of the held body about the finger
    /// (see <see cref="SpringJoint.DampSideways"/>), not only its bouncing. Default false.
    /// </summary>
    public bool dampSideways;

    private readonly Dictionary<RigidBody, HeldBody> held = [];
    private Drag?[] drags = [];

    /// <summary>One drag joint per anchor, indexed by finger id; built when the component starts.</summary>
    [NotCopied]
    public SpringJoint[] springJoints { get; private set; } = [];

    /// <summary>The body finger id is holding, or null.</summary>
    public RigidBody? HeldBy(int fingerId) =>
        fingerId >= 0 && fingerId < drags.Length && drags[fingerId] is { } d && IsAlive(d.Body) ? d.Body : null;

    /// <summary>
    /// Moves every held body <paramref name="delta"/> world units further from the camera (nearer
    /// when negative), keeping it at least <paramref name="nearest"/> away; false when nothing is held.
    /// </summary>
    public bool MoveHeld(float delta, float nearest = 1f)
    {
        var any = false;
        foreach (var d in drags)
        {
            if (d is not null && IsAlive(d.Body))
            {
                d.Length = MathF.Max(nearest, d.Length + delta);
                any = true;
            }
        }

        return any;
    }

    /// <summary>The camera the grab rays start from: the one on this object, else the scene's main camera.</summary>
    public Camera? FindCamera() => GetComponent<Camera>() is { Enabled: true } own ? own : Camera.Main;

    protected override void Start()
    {
        var count = Math.Max(0, maxTouch);
        springJoints = new SpringJoint[count];
        drags = new Drag?[count];
        for (var i = 0; i < count; i++)
        {
            var anchor = new SceneObject(World, "Dragger" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
            anchor.Node.SetParent(Node, worldPositionStays: false);
            anchor.AddComponent<RigidBody>().IsKinematic = true;
            springJoints[i] = anchor.AddComponent<SpringJoint>();
        }
    }

    protected override void Update()
    {
        foreach (var touch in Input.Touches)
        {
            if (touch.phase == TouchPhase.Began && touch.fingerId >= 0 && touch.fingerId < springJoints.Length && !Input.IsOverUi(touch.fingerId))
            {
                Grab(touch);
            }
        }
    }

    protected override void OnDisable()
    {
        // Routines end with the object: let go of everything rather than leave bodies hooked.
        for (var i = 0; i < drags.Length; i++)
        {
            Release(i);
        }
    }

    private void Grab(Touch touch)
    {
        var camera = FindCamera();
        if (camera is null)
        {
            return;
        }

        var ray = camera.ScreenPointToRay(touch.position);
        if (!Physics.Raycast(ray.Origin, ray.Direction, out var hit, float.PositiveInfinity, layerMask))
        {
            return;
        }

        var body = hit.RigidBody;
        if (body is null || body.IsKinematic || body.SceneObject.CompareTag(UntouchableTag))
        {
            return;
        }

        var id = touch.fingerId;

        // The same finger again before its last drag wound up (down, up, down in three frames).
        Release(id);

        var joint = springJoints[id];
        joint.Node.Position = hit.Point;
        joint.ConnectedBody = body;
        joint.ConnectedAnchor = centerOfMass ? body.CenterOfMass : body.Node.InverseTransformPoint(hit.Point);
        var length = Vector3.Distance(camera.Node.Position, body.Node.Position);
        var drag = new Drag(id, body, length);
        drags[id] = drag;
        drag.Routine = StartRoutine(DragObject(drag));
    }

    private IEnumerator DragObject(Drag drag)
    {
        var joint = springJoints[drag.Id];
        Hold(drag.Body);
        joint.Spring = scaleWithMass ? springForce * JointedMass.Of(World, drag.Body, springJoints) : springForce;
        joint.Damper = scaleWithMass ? dampingRatio * drag.Body.Mass : dampingRatio;
        joint.MaxDistance = maxDistance;
        joint.DampSideways = dampSideways;
        var camera = FindCamera();
        while (Follow(drag.Id, camera, joint.Node, drag.Length))
        {
            yield return null;
        }

        drag.Routine = null;
        if (drags[drag.Id] == drag)
        {
            Release(drag.Id);
        }
    }

    // Moves the anchor after every touch of the finger, whatever its phase; false once the finger is gone.
    private static bool Follow(int id, Camera? camera, Node anchor, float length)
    {
        var found = false;
        foreach (var touch in Input.Touches)
        {
            if (touch.fingerId != id)
            {
                continue;
            }

            found = true;
            if (IsAlive(camera))
            {
                anchor.Position = camera!.ScreenPointToRay(touch.position).GetPoint(length);
            }
        }

        return found;
    }

    private void Release(int id)
    {
        if (id < 0 || id >= drags.Length || drags[id] is not { } drag)
        {
            return;
        }

        drags[id] = null;
        if (drag.Routine is { } routine)
        {
            drag.Routine = null;
            StopRoutine(routine);
        }

        if (!IsAlive(drag.Body))
        {
            // Destroyed while held: nothing to give back.
            held.Remove(drag.Body);
            return;
        }

        Unhold(drag.Body);
        var joint = springJoints[id];
        if (IsAlive(joint) && joint.ConnectedBody == drag.Body)
        {
            joint.ConnectedBody = null;
        }
    }

    // Drag values are saved by the first finger on a body and given back by the last one, so two
    // fingers on one body, lifted in any order, leave it as it was.
    private void Hold(RigidBody body)
    {
        if (held.TryGetValue(body, out var h))
        {
            h.Fingers++;
        }
        else
        {
            held[body] = new HeldBody(body.Drag, body.AngularDrag);
        }

        body.Drag = linearDrag;
        body.AngularDrag = angularDrag;
    }

    private void Unhold(RigidBody body)
    {
        if (!held.TryGetValue(body, out var h))
        {
            return;
        }

        if (--h.Fingers > 0)
        {
            return;
        }

        held.Remove(body);
        body.Drag = h.Drag;
        body.AngularDrag = h.AngularDrag;
    }

    private sealed class Drag(int id, RigidBody body, float length)
    {
        public int Id { get; } = id;

        public RigidBody Body { get; } = body;

        /// <summary>Distance from the camera to the body's node at touch-down; the anchor keeps it.</summary>
        public float Length { get; set; } = length;

        public Routine? Routine { get; set; }
    }

    private sealed class HeldBody(float drag, float angularDrag)
    {
        public int Fingers { get; set; } = 1;

        public float Drag { get; } = drag;

        public float AngularDrag { get; } = angularDrag;
    }
}
