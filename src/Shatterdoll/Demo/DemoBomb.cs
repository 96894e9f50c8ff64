using System.Numerics;
using Shardwell;
using Shatterdoll.Engine;

namespace Shatterdoll;

/// <summary>
/// The demo's countdown bomb. Once placed it counts <see cref="fuse"/> seconds down on its label
/// (whole seconds left, drawn over the bomb) and beeps, faster and faster; then it blasts: every
/// destructible voxel object with a collider within <see cref="radius"/> is asked for destruction
/// of strength <see cref="force"/> at the bomb's own position, with the unit direction from the
/// bomb towards that collider as normal and the bomb's <see cref="overrideMax"/> as the farthest
/// a voxel or fragment may lie from it. Loose bodies in range are thrown, the camera shakes, the
/// explosion effect is left behind with its sound, and the bomb is gone.
/// </summary>
public sealed class DemoBomb : Component
{
    /// <summary>Seconds from placing to the blast. Default 4.</summary>
    public float fuse = 4f;

    /// <summary>Reach of the blast, in units. Default 6.</summary>
    public float radius = 6f;

    /// <summary>Strength asked of each voxel object in reach. Default 40.</summary>
    public float force = 40f;

    /// <summary>
    /// Farthest a voxel or fragment taken by the blast may lie from the bomb: counted in model
    /// voxels by objects that lose voxels, in world units by objects of pre-cut fragments. Default 30.
    /// </summary>
    public float overrideMax = 30f;

    /// <summary>Explosion push on each loose body in reach (falls off with distance). Default 900.</summary>
    public float pushForce = 900f;

    /// <summary>Effect left where the bomb was. Default none.</summary>
    public SceneObject? explosion;

    /// <summary>The beep of the countdown. Default none (silent countdown).</summary>
    public AudioClip? beep;

    /// <summary>Label that shows the seconds left; kept over the bomb on screen. Default none.</summary>
    public Label? countdownLabel;

    /// <summary>Seconds between beeps at the start of the countdown. Default 1.</summary>
    public float firstBeepInterval = 1f;

    /// <summary>Seconds between beeps at the end of it. Default 0.1.</summary>
    public float lastBeepInterval = 0.1f;

    /// <summary>Layers the blast reaches. Default every layer but the player's.</summary>
    public int blastLayers = ~(1 << FirstPersonController.PlayerLayer);

    private readonly HashSet<VoxelObject> struck = [];
    private readonly HashSet<RigidBody> thrown = [];
    private AudioSource? speaker;
    private float acc;
    private float nextBeep;
    private bool exploded;

    /// <summary>Seconds left before the blast (0 once it went off).</summary>
    public float Remaining => MathF.Max(fuse - acc, 0f);

    /// <summary>Beeps played so far.</summary>
    public int Beeps { get; private set; }

    /// <summary>The voxel objects the blast asked for destruction, in the order it asked them.</summary>
    public IReadOnlyList<VoxelObject> Requested => requested;

    private readonly List<VoxelObject> requested = [];

    protected override void Awake()
    {
        speaker = GetComponent<AudioSource>();
    }

    protected override void Update()
    {
        if (exploded)
        {
            return;
        }

        acc += Time.DeltaTime;
        if (acc >= nextBeep && acc < fuse)
        {
            Beep();
        }

        ShowCountdown();
        if (acc > fuse)
        {
            Detonate();
        }
    }

    /// <summary>Blasts at once, whatever the countdown says.</summary>
    public void Detonate()
    {
        if (exploded)
        {
            return;
        }

        exploded = true;
        var centre = Node.Position;
        struck.Clear();
        thrown.Clear();
        requested.Clear();
        foreach (var collider in Physics.OverlapSphere(centre, radius, blastLayers, QueryTriggerInteraction.Ignore))
        {
            var target = collider.GetComponentInParent<VoxelObject>();
            if (target is not null && target.destructible && struck.Add(target))
            {
                var towards = collider.Bounds.Center - centre;
                var normal = towards.LengthSquared() > 1e-8f ? Vector3.Normalize(towards) : Vector3.UnitY;
                requested.Add(target);
                target.AddDestruction(force, centre, normal, overrideMax);
            }

            if (collider.AttachedRigidBody is { IsKinematic: false } body && thrown.Add(body))
            {
                body.AddExplosionForce(pushForce, centre, radius, 0.5f, ForceMode.Impulse);
            }
        }

        CameraShake.ShakeCameraHeavy();
        if (explosion is not null)
        {
            World.Instantiate(explosion, centre, Quaternion.Identity);
        }

        SoundManager.Instance?.PlayExplosionSound();
        if (countdownLabel is not null)
        {
            countdownLabel.text = string.Empty;
        }

        World.Destroy(SceneObject);
    }

    private void Beep()
    {
        Beeps++;
        if (speaker is not null && beep is not null)
        {
            speaker.PlayOneShot(beep);
        }

        var interval = MathX.Lerp(firstBeepInterval, lastBeepInterval, fuse > 0f ? acc / fuse : 1f);
        nextBeep = acc + MathF.Max(interval, 0.02f);
    }

    private void ShowCountdown()
    {
        if (countdownLabel is null)
        {
            return;
        }

        countdownLabel.text = ((int)MathF.Ceiling(Remaining)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        var rect = countdownLabel.GetComponent<UiRect>();
        var camera = Camera.Main;
        if (rect is null || camera is null)
        {
            return;
        }

        // Over the bomb on screen; hidden while the bomb is behind the camera.
        var screen = camera.WorldToScreenPoint(Node.Position + new Vector3(0f, 0.6f, 0f));
        var canvas = countdownLabel.GetComponentInParent<Canvas>();
        var scale = canvas is { ScaleFactor: > 0f } ? canvas.ScaleFactor : 1f;
        countdownLabel.Enabled = screen.Z > 0f;
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.Zero;
        rect.pivot = new Vector2(0.5f, 0.5f);
        rect.anchoredPosition = new Vector2(screen.X, screen.Y) / scale;
    }
}
