using System.Collections;
using System.Numerics;
using Shatterdoll.Engine;

namespace Shatterdoll;

/// <summary>
/// Jolts the main camera for a moment when something is hit or explodes. One shake at a time: a
/// request made while a shake runs is dropped. The camera ends exactly where it started.
/// </summary>
public sealed class CameraShake : Component
{
    /// <summary>Magnitude of the light shake, in world units.</summary>
    public const float LightMagnitude = 0.05f;

    /// <summary>Duration of the light shake, in seconds.</summary>
    public const float LightDuration = 0.1f;

    /// <summary>Magnitude of the heavy shake, in world units.</summary>
    public const float HeavyMagnitude = 0.15f;

    /// <summary>Duration of the heavy shake, in seconds.</summary>
    public const float HeavyDuration = 0.2f;

    // Frame times summed in floats fall a hair short of the duration they should reach; without
    // this a 0.1 s shake at 0.02 s a frame would take a sixth frame and drop a hit 0.1 s later.
    private const float DurationTolerance = 1e-4f;

    private static CameraShake? _instance;

    /// <summary>The camera that shakes: the scene's main camera when the component was created, else the camera on this object.</summary>
    [NotCopied]
    public Camera? mainCamera { get; private set; }

    private bool _isShaking;
    private Node? shakenNode;
    private Vector3 startPosition;

    /// <summary>The live shake component, or null when the level has none.</summary>
    public static CameraShake? Instance => IsAlive(_instance) ? _instance : null;

    /// <summary>True while a shake runs.</summary>
    public bool IsShaking => _isShaking;

    /// <summary>How far the running shake has moved the camera from where it started, in its parent's frame (zero when still).</summary>
    public Vector3 Offset => _isShaking && shakenNode is { SceneObject.IsDestroyed: false } ? shakenNode.LocalPosition - startPosition : Vector3.Zero;

    /// <summary>Shakes the camera by up to magnitude world units sideways and up for duration seconds, unless a shake is running.</summary>
    public static void ShakeCamera(float magnitude, float duration) => Instance?.Shake(magnitude, duration);

    /// <summary>The shake of a light hit (0.05 units for 0.1 s).</summary>
    public static void ShakeCameraLight() => ShakeCamera(LightMagnitude, LightDuration);

    /// <summary>The shake of a heavy hit or an explosion (0.15 units for 0.2 s).</summary>
    public static void ShakeCameraHeavy() => ShakeCamera(HeavyMagnitude, HeavyDuration);

    /// <summary>Shakes this component's camera, unless a shake is running.</summary>
    public void Shake(float magnitude, float duration)
    {
        if (_isShaking || !IsActiveAndEnabled)
        {
            return;
        }

        if (!IsAlive(mainCamera))
        {
            mainCamera = FindCamera();
        }

        if (mainCamera is null)
        {
            return;
        }

        StartRoutine(Shaking(mainCamera.Node, magnitude, duration));
    }

    protected override void Awake()
    {
        _instance = this;
        mainCamera = FindCamera();
    }

    protected override void OnDisable()
    {
        // The routine ends with the object; put the camera back rather than leave it jolted.
        if (_isShaking)
        {
            StopAllRoutines();
            Finish();
        }
    }

    protected override void OnDestroy()
    {
        if (_instance == this)
        {
            _instance = null;
        }
    }

    private IEnumerator Shaking(Node node, float magnitude, float duration)
    {
        _isShaking = true;
        shakenNode = node;
        startPosition = node.LocalPosition;
        var elapsed = 0f;
        var camera = mainCamera;
        if (camera is not null)
        {
            // The window keeps what it drew while the jolt lasts and shifts it for points at the
            // depth of what the camera turns about (the figure), or 10 units ahead without a rig.
            var pivot = node.Parent;
            var focus = pivot is null ? 0f : Vector3.Distance(node.Position, pivot.Position);
            camera.ShakeFocusDistance = focus > 1f ? focus : 10f;
            camera.ShakeRestLocalPosition = startPosition;
        }

        while (elapsed < duration - DurationTolerance)
        {
            var jolt = new Vector3(Rng.Range(-1f, 1f) * magnitude, Rng.Range(-1f, 1f) * magnitude, 0f);
            node.LocalPosition = startPosition + jolt;
            if (camera is not null)
            {
                camera.ShakeOffset = node.Parent?.TransformVector(jolt) ?? jolt;
            }

            elapsed += Time.DeltaTime;
            yield return null;
        }

        Finish();
    }

    private void Finish()
    {
        _isShaking = false;
        if (mainCamera is not null)
        {
            mainCamera.ShakeOffset = Vector3.Zero;
        }

        if (shakenNode is not null && !shakenNode.SceneObject.IsDestroyed)
        {
            shakenNode.LocalPosition = startPosition;
        }

        shakenNode = null;
    }

    private Camera? FindCamera()
    {
        var main = Camera.Main;
        return IsAlive(main) ? main : GetComponent<Camera>();
    }
}
