namespace Shatterdoll.Engine;

/// <summary>
/// A perspective view of the world from the node's position along its forward axis. The window
/// draws through <see cref="Main"/>. Screen coordinates are pixels with (0, 0) at the top-left
/// corner of the window, x to the right and y downwards, as the mouse reports them.
/// </summary>
public sealed partial class Camera : Component
{
    /// <summary>The tag that marks the main camera's object.</summary>
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees. Default 60.</summary>
    public float fieldOfView = 60f;

    /// <summary>Nearest drawn distance in world units. Default 0.3.</summary>
    public float nearClipPlane = 0.3f;

    /// <summary>Farthest drawn distance in world units. Default 1000.</summary>
    public float farClipPlane = 1000f;

    /// <summary>Colour the view is cleared to before drawing. Default a mid blue (0.19, 0.30, 0.47).</summary>
    public Color clearColor = new(0.19f, 0.30f, 0.47f);

    /// <summary>
    /// How far a passing jolt (a camera shake) has moved the camera from where it rests, in world
    /// units; zero while still. The window may show such a jolt by shifting the whole picture
    /// drawn from the resting place, which keeps the still scenery's kept picture valid.
    /// </summary>
    public System.Numerics.Vector3 ShakeOffset { get; set; }

    /// <summary>
    /// Where the camera's node rests, in its parent's space, while <see cref="ShakeOffset"/> is not
    /// zero: the window draws from exactly this place each frame of a jolt, so the resting view
    /// stays the same bit for bit (taking the jolt off again would round differently each frame)
    /// and the kept picture holds.
    /// </summary>
    public System.Numerics.Vector3 ShakeRestLocalPosition { get; set; }

    /// <summary>Distance along the view of the points a picture shifted for <see cref="ShakeOffset"/> keeps exactly in place. Default 10.</summary>
    public float ShakeFocusDistance { get; set; } = 10f;

    /// <summary>
    /// The camera the game sees through: the first enabled camera on an active object tagged
    /// "MainCamera", else the first enabled camera; null when there is none (or no world).
    /// </summary>
    public static Camera? Main
    {
        get
        {
            var world = World.Current;
            if (world is null)
            {
                return null;
            }

            var system = world.GetSystem<RenderSystem>();
            if (system is not null)
            {
                var cameras = system.Cameras;
                for (var i = 0; i < cameras.Count; i++)
                {
                    if (cameras[i].Tag == MainCameraTag)
                    {
                        return cameras[i];
                    }
                }
            }

            // Asked while a scene is still waking (a component's Awake): the tagged camera may not be
            // enabled yet, but it is there.
            var tagged = world.FindWithTag(MainCameraTag)?.GetComponent<Camera>();
            if (tagged is { Enabled: true, IsDestroyed: false })
            {
                return tagged;
            }

            if (system is { Cameras.Count: > 0 })
            {
                return system.Cameras[0];
            }

            var any = world.FindObjectOfType<Camera>();
            return any is { Enabled: true, IsDestroyed: false } ? any : null;
        }
    }

    /// <summary>The main camera of <paramref name="world"/>, which need not be the current one (a frame drawn for another world).</summary>
    public static Camera? MainOf(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var current = World.Current;
        World.Current = world;
        try
        {
            return Main;
        }
        finally
        {
            World.Current = current;
        }
    }

    protected internal override void OnEnable() => World.RequireSystem<RenderSystem>().Add(this);

    protected internal override void OnDisable() => World.GetSystem<RenderSystem>()?.Remove(this);
}
