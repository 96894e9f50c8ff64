using System.Numerics;
using Shatterdoll.Engine;

namespace Shatterdoll;

/// <summary>
/// The mouse wheel moves the rig's camera nearer to the rig's pivot or further from it, within
/// <see cref="nearest"/> and <see cref="furthest"/> times its distance at the start. While a body is
/// held (<see cref="MultiDragRigidbody"/>) the wheel moves that body nearer or further instead; over
/// a menu panel the wheel belongs to the menu. A shake in progress is left alone and the zoom
/// lands after it.
/// </summary>
public sealed class CameraZoom : Component
{
    /// <summary>Closest zoom, as a fraction of the start distance. Default 0.45.</summary>
    public float nearest = 0.45f;

    /// <summary>Furthest zoom, as a multiple of the start distance. Default 1.6.</summary>
    public float furthest = 1.6f;

    /// <summary>Change of distance per wheel notch, as a fraction of the start distance. Default 0.08.</summary>
    public float notch = 0.08f;

    /// <summary>World units a held body moves per wheel notch. Default 0.5.</summary>
    public float heldNotch = 0.5f;

    private Camera? camera;
    private CameraShake? shake;
    private MultiDragRigidbody? dragger;
    private Vector3 direction;
    private float startDistance;
    private float distance;

    /// <summary>The camera's distance from the pivot now, as a multiple of the start distance.</summary>
    public float Zoom => startDistance > 0f ? distance / startDistance : 1f;

    protected override void Start()
    {
        camera = GetComponentInChildren<Camera>();
        if (camera is null)
        {
            return;
        }

        shake = camera.GetComponent<CameraShake>();
        var offset = camera.Node.LocalPosition;
        startDistance = offset.Length();
        distance = startDistance;
        direction = startDistance > 0f ? offset / startDistance : -Vector3.UnitZ;
    }

    protected override void Update()
    {
        var wheel = Input.MouseScrollDelta;
        if (camera is null || wheel == 0f || Input.CursorLocked || OverMenu())
        {
            return;
        }

        dragger ??= World.FindObjectOfType<MultiDragRigidbody>();
        // Wheel forward (positive) brings things nearer.
        if (IsAlive(dragger) && dragger!.MoveHeld(-wheel * heldNotch))
        {
            return;
        }

        distance = Math.Clamp(distance - (wheel * notch * startDistance), nearest * startDistance, furthest * startDistance);
    }

    protected override void LateUpdate()
    {
        if (!IsAlive(camera) || startDistance <= 0f || (IsAlive(shake) && shake!.IsShaking))
        {
            return;
        }

        var target = direction * distance;
        if (camera!.Node.LocalPosition != target)
        {
            camera.Node.LocalPosition = target;
        }
    }

    private bool OverMenu() => World.GetSystem<UiSystem>()?.HitTest(Input.MousePosition) is not null;
}
