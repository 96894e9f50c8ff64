using System.Numerics;
using Shatterdoll.Engine;

namespace Shatterdoll;

/// <summary>
/// Turns the camera rig in quarter turns from the on-screen arrows: each turn eases in over half a
/// second of physics steps and lands exactly on its target. Targets are absolute angles that add
/// up from 0 (two right turns face 180°); the roll stays 0. A press during a turn is ignored.
/// </summary>
public sealed class CameraChangeDirection : Component
{
    // Progress short of 1 by less than this ends the turn: float steps that should add up to 1
    // can fall a hair short, which would otherwise cost a whole extra step.
    private const float FinishTolerance = 1e-4f;

    private readonly float speed = 2f;
    private bool rotating;
    private float yRotation;
    private float xRotation;
    private float acc;

    // The angles the rig is at, kept unwrapped (a yaw of 270 stays 270). Reading them back from the
    // node's rotation would wrap them to 0..360 and fold pitches past 90 into other yaws, which
    // makes turns beyond the first quarter jump; these ease along a straight line instead.
    private float pitch;
    private float yaw;
    private Quaternion written;

    /// <summary>True while a turn is in progress.</summary>
    public bool IsRotating => rotating;

    /// <summary>Target yaw about the vertical axis, degrees.</summary>
    public float TargetYaw => yRotation;

    /// <summary>Target pitch about the horizontal axis, degrees.</summary>
    public float TargetPitch => xRotation;

    /// <summary>Seconds one quarter turn takes.</summary>
    public float TurnSeconds => 1f / speed;

    /// <summary>Turns a quarter to the left (yaw −90°), unless a turn is running.</summary>
    public void RotateLeft() => Turn(0f, -90f);

    /// <summary>Turns a quarter to the right (yaw +90°), unless a turn is running.</summary>
    public void RotateRight() => Turn(0f, 90f);

    /// <summary>Tilts a quarter up (pitch −90°), unless a turn is running.</summary>
    public void RotateUp() => Turn(-90f, 0f);

    /// <summary>Tilts a quarter down (pitch +90°), unless a turn is running.</summary>
    public void RotateDown() => Turn(90f, 0f);

    protected override void Awake() => ReadAngles();

    protected override void FixedUpdate() => Advance(Time.DeltaTime);

    // While the game is paused there are no physics steps: the turn goes on in real time.
    protected override void Update()
    {
        if (Time.Paused)
        {
            Advance(Time.UnscaledDeltaTime);
        }
    }

    private void Advance(float dt)
    {
        if (!rotating)
        {
            return;
        }

        // Someone else turned the rig: ease on from where it is now.
        if (Node.LocalRotation != written)
        {
            ReadAngles();
        }

        acc += dt * speed;
        var t = acc >= 1f - FinishTolerance ? 1f : MathX.Clamp01(acc);
        if (t >= 1f)
        {
            pitch = xRotation;
            yaw = yRotation;
        }
        else
        {
            pitch += (xRotation - pitch) * t;
            yaw += (yRotation - yaw) * t;
        }

        Node.LocalRotation = Rotation.Euler(pitch, yaw, 0f);
        written = Node.LocalRotation;
        if (t >= 1f)
        {
            rotating = false;
            acc = 0f;
        }
    }

    private void Turn(float pitchStep, float yawStep)
    {
        if (rotating)
        {
            return;
        }

        xRotation += pitchStep;
        yRotation += yawStep;
        rotating = true;
    }

    // The node's angles, each taken as the turn nearest the target (so a rig at 350° heading for 0 goes 10°, not 350°).
    private void ReadAngles()
    {
        var e = Rotation.EulerAngles(Node.LocalRotation);
        pitch = xRotation + MathX.DeltaAngle(xRotation, e.X);
        yaw = yRotation + MathX.DeltaAngle(yRotation, e.Y);
        written = Node.LocalRotation;
    }
}
