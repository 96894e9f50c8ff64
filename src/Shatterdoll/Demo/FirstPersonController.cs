using System.Numerics;
using Shatterdoll.Engine;

namespace Shatterdoll;

/// <summary>
/// Walks a person through the demo yard: W A S D to walk, Shift to run, Space to jump, the mouse
/// to look about with the cursor held in the window. The body is a rigid body that may not turn
/// (two spheres, feet and chest, on the player's object), so walls stop it like any other body;
/// its sideways speed is steered towards the wanted one every physics step, gravity does the
/// rest. A ledge up to <see cref="stepHeight"/> in the way is stepped onto. The camera is the
/// <see cref="head"/> node: yaw and pitch turn it, the body never turns. Esc hands the cursor
/// back and opens the level's overlay; a click in the yard takes it again. Falling into the kill
/// volume brings the player back to where they started.
/// </summary>
public sealed class FirstPersonController : Component, IRespawnOnKill
{
    /// <summary>The camera node that looks about, a child of this object. Default none: the first camera below this object.</summary>
    public Node? head;

    /// <summary>Walking speed in units a second. Default 4.</summary>
    public float walkSpeed = 4f;

    /// <summary>Running speed (Shift held) in units a second. Default 7.5.</summary>
    public float runSpeed = 7.5f;

    /// <summary>Speed straight up at the start of a jump, in units a second. Default 4.8 (about 1.2 units high).</summary>
    public float jumpSpeed = 4.8f;

    /// <summary>How fast the sideways speed reaches the wanted one on the ground, in units a second per second. Default 40.</summary>
    public float groundAcceleration = 40f;

    /// <summary>The same in the air (a little steering, no flying). Default 8.</summary>
    public float airAcceleration = 8f;

    /// <summary>Degrees of turn per window pixel of mouse movement. Default 0.12.</summary>
    public float mouseSensitivity = 0.12f;

    /// <summary>Highest ledge, in units above the feet, that walking steps onto. Default 0.45.</summary>
    public float stepHeight = 0.45f;

    /// <summary>Radius of the feet sphere, whose bottom is the object's origin. Default 0.35.</summary>
    public float footRadius = 0.35f;

    /// <summary>Bobs the view up and down with each stride. Default off.</summary>
    public bool headBob;

    /// <summary>Height of the bob in units. Default 0.05.</summary>
    public float headBobHeight = 0.05f;

    /// <summary>Layers the feet stand on and the steps are looked for on. Default every layer but the player's own.</summary>
    public int groundLayers = ~(1 << PlayerLayer);

    /// <summary>The layer the player's own shapes are on, so its rays pass through them.</summary>
    public const int PlayerLayer = 8;

    private const float GroundProbe = 0.12f;
    private const float MaxPitch = 85f;
    private const float StrideLength = 1.6f;

    private RigidBody? body;
    private OverlayMenu? overlay;
    private Vector3 startPosition;
    private Vector3 headStart;
    private float yaw;
    private float pitch;
    private float stride;
    private bool wantsJump;
    private bool cursorTaken = true;

    /// <summary>Turn about the vertical, in degrees (0 looks along +z).</summary>
    public float Yaw => yaw;

    /// <summary>Look up (negative) or down (positive), in degrees.</summary>
    public float Pitch => pitch;

    /// <summary>True when the feet touched ground in the last physics step.</summary>
    public bool IsGrounded { get; private set; }

    /// <summary>Turns the view to the given yaw and pitch at once (degrees; the pitch is kept within ±85).</summary>
    public void Look(float newYaw, float newPitch)
    {
        yaw = MathX.Repeat(newYaw, 360f);
        pitch = Math.Clamp(newPitch, -MaxPitch, MaxPitch);
        ApplyLook();
    }

    /// <summary>Back to the starting place, standing still, looking where the player first looked.</summary>
    public void Respawn()
    {
        if (body is not null)
        {
            body.Velocity = Vector3.Zero;
            body.Position = startPosition;
        }
        else
        {
            Node.Position = startPosition;
        }

        SceneObject.SetActive(true);
    }

    protected override void Awake()
    {
        body = GetComponent<RigidBody>();
        head ??= GetComponentInChildren<Camera>(includeInactive: true)?.Node;
        if (body is null)
        {
            Log.Error($"FirstPersonController on '{Name}' has no RigidBody to walk with; it stands still.", this);
        }
    }

    protected override void Start()
    {
        startPosition = Node.Position;
        if (head is not null)
        {
            headStart = head.LocalPosition;
            var euler = Rotation.EulerAngles(head.Rotation);
            Look(euler.Y, euler.X > 180f ? euler.X - 360f : euler.X);
        }

        overlay = World.FindObjectOfType<OverlayMenu>();
    }

    protected override void Update()
    {
        var paused = overlay is { IsOpen: true };
        if (paused)
        {
            cursorTaken = false;
        }
        else if (!cursorTaken && Input.GetMouseButtonDown(0) && !Input.IsOverUi(0))
        {
            cursorTaken = true;
        }

        Input.CursorLocked = cursorTaken && !paused;
        if (!Input.CursorLocked)
        {
            return;
        }

        var delta = Input.MouseDelta;
        Look(yaw + (delta.X * mouseSensitivity), pitch + (delta.Y * mouseSensitivity));
        if (Input.GetKeyDown(Key.Space))
        {
            wantsJump = true;
        }
    }

    protected override void FixedUpdate()
    {
        if (body is null)
        {
            return;
        }

        var feet = body.Position;
        IsGrounded = Physics.Raycast(feet + new Vector3(0f, footRadius, 0f), -Vector3.UnitY, footRadius + GroundProbe, groundLayers, QueryTriggerInteraction.Ignore);

        var wish = Input.CursorLocked ? WishDirection() : Vector3.Zero;
        var speed = Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift) ? runSpeed : walkSpeed;
        var velocity = body.Velocity;
        var flat = new Vector2(velocity.X, velocity.Z);
        var target = new Vector2(wish.X, wish.Z) * speed;
        var step = (IsGrounded ? groundAcceleration : airAcceleration) * Time.FixedDeltaTime;
        flat = MoveTowards(flat, target, step);
        velocity = new Vector3(flat.X, velocity.Y, flat.Y);

        if (wantsJump && IsGrounded)
        {
            velocity.Y = jumpSpeed;
        }

        wantsJump = false;
        body.Velocity = velocity;

        if (IsGrounded && wish != Vector3.Zero)
        {
            TryStepUp(feet, wish);
            stride += flat.Length() * Time.FixedDeltaTime;
        }
    }

    protected override void LateUpdate()
    {
        if (head is null)
        {
            return;
        }

        var bob = headBob && IsGrounded ? MathF.Sin(stride / StrideLength * MathF.Tau) * headBobHeight : 0f;
        head.LocalPosition = headStart + new Vector3(0f, bob, 0f);
    }

    protected override void OnDisable()
    {
        Input.CursorLocked = false;
    }

    // W A S D in the frame of the view's yaw, level with the ground, at most unit length.
    private Vector3 WishDirection()
    {
        var x = (Input.GetKey(Key.D) ? 1f : 0f) - (Input.GetKey(Key.A) ? 1f : 0f);
        var z = (Input.GetKey(Key.W) ? 1f : 0f) - (Input.GetKey(Key.S) ? 1f : 0f);
        if (x == 0f && z == 0f)
        {
            return Vector3.Zero;
        }

        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        var direction = Vector3.Transform(new Vector3(x, 0f, z), turn);
        return Vector3.Normalize(direction);
    }

    // A ledge that blocks the feet but not a ray at step height, with ground on top of it, is
    // climbed by lifting the body onto it; anything taller is a wall.
    private void TryStepUp(Vector3 feet, Vector3 direction)
    {
        var reach = footRadius + 0.15f;
        var low = feet + new Vector3(0f, 0.05f, 0f);
        if (!Physics.Raycast(low, direction, out _, reach, groundLayers, QueryTriggerInteraction.Ignore))
        {
            return;
        }

        var high = feet + new Vector3(0f, stepHeight + 0.02f, 0f);
        if (Physics.Raycast(high, direction, reach, groundLayers, QueryTriggerInteraction.Ignore))
        {
            return;
        }

        var above = high + (direction * reach);
        if (!Physics.Raycast(above, -Vector3.UnitY, out var top, stepHeight + 0.02f, groundLayers, QueryTriggerInteraction.Ignore))
        {
            return;
        }

        var lift = top.Point.Y - feet.Y;
        if (lift > 0.01f && lift <= stepHeight)
        {
            body!.Position = feet + new Vector3(0f, lift + 0.02f, 0f) + (direction * 0.05f);
        }
    }

    private void ApplyLook()
    {
        if (head is not null)
        {
            head.Rotation = Rotation.Euler(pitch, yaw, 0f);
        }
    }

    private static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDelta)
    {
        var difference = target - current;
        var distance = difference.Length();
        return distance <= maxDelta || distance < 1e-6f ? target : current + (difference / distance * maxDelta);
    }
}
