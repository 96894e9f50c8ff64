using System.Numerics;
using Shatterdoll.Engine;

namespace Shatterdoll;

/// <summary>
/// Turns the diamond particles of the hits into currency. A diamond drifts freely for its first
/// 3 s; then, for 2 s, it is pulled a growing fraction of the way to the target each frame (the
/// whole way at 5 s), and once it is within 2 units it vanishes: a pickup sound whose pitch climbs
/// through a streak, and a credit through the balance label, at most once every 0.05 s.
/// </summary>
/// <remarks>
/// The target is the world point seen under the balance label: the point where the ray through
/// the label's centre meets the plane through the camera rig's pivot (the level's centre) facing
/// the camera, found anew every frame. It follows quarter turns, camera shakes and any window
/// shape. Without a balance label or camera it is the fixed point (5, 7, 0).
/// </remarks>
public sealed class InterpolatedFixedParticlePosition : Component
{
    /// <summary>Distance from the target within which a diamond is collected.</summary>
    public const float CollectDistance = 2f;

    /// <summary>Fewest seconds between two credited pickups.</summary>
    public const float CollectInterval = 0.05f;

    /// <summary>Pickups closer together than this keep a streak going (and its pitch climbing).</summary>
    public const float StreakGap = 0.75f;

    /// <summary>Pitch added per pickup within a streak.</summary>
    public const float PitchStep = 0.01f;

    /// <summary>The target when the level has no balance label or camera to place it by.</summary>
    public static readonly Vector3 DefaultTarget = new(5f, 7f, 0f);

    /// <summary>Take the target from the balance label on screen (see remarks). Default true.</summary>
    public bool targetFollowsBalanceLabel = true;

    private readonly float interpolationStartTime = 3f;
    private readonly float interpolationDuration = 2f;
    private Vector3 fixedPosition = DefaultTarget;
    private ParticleEmitter? particleSystem;
    private AudioSource? _audioSource;
    private float _accSinceCollect = 10f;
    private float _pitch = 1f;
    private BalanceDisplay? _balanceDisplay;
    private Particle[] particles = [];

    /// <summary>The world point diamonds fly to, as of the last frame.</summary>
    public Vector3 Target => fixedPosition;

    /// <summary>Pitch of the last pickup sound.</summary>
    public float Pitch => _pitch;

    /// <summary>One diamond reached the target: sound and credit, unless the last credit was under 0.05 s ago.</summary>
    public void DiamondCollected()
    {
        if (_accSinceCollect < CollectInterval)
        {
            return;
        }

        _pitch = _accSinceCollect < StreakGap ? _pitch + PitchStep : 1f;
        _accSinceCollect = 0f;
        if (_audioSource is { clip: { } clip })
        {
            _audioSource.pitch = _pitch;
            _audioSource.PlayOneShot(clip);
        }

        _balanceDisplay?.BounceAndUpdate();
    }

    protected override void Awake() => _audioSource = GetComponent<AudioSource>();

    protected override void Start()
    {
        particleSystem = GetComponent<ParticleEmitter>();
        _balanceDisplay = World.FindObjectOfType<BalanceDisplay>();
        if (particleSystem is null)
        {
            Log.Warning($"'{Name}' has no ParticleEmitter: no diamonds are collected.", this);
        }
    }

    protected override void Update() => _accSinceCollect += Time.DeltaTime;

    protected override void LateUpdate()
    {
        if (particleSystem is null)
        {
            return;
        }

        if (targetFollowsBalanceLabel)
        {
            PlaceTargetAtLabel();
        }

        if (particles.Length < particleSystem.maxParticles)
        {
            particles = new Particle[particleSystem.maxParticles];
        }

        var n = particleSystem.GetParticles(particles);
        var start = particleSystem.startLifetime;
        for (var i = 0; i < n; i++)
        {
            ref var p = ref particles[i];
            var age = start - p.RemainingLifetime;
            if (age <= interpolationStartTime)
            {
                continue;
            }

            var w = Math.Clamp((age - interpolationStartTime) / interpolationDuration, 0f, 1f);
            p.Position += w * (fixedPosition - p.Position);
            if (Vector3.Distance(p.Position, fixedPosition) < CollectDistance)
            {
                DiamondCollected();
                p.RemainingLifetime = 0f;
            }
        }

        particleSystem.SetParticles(particles.AsSpan(0, n));
    }

    private void PlaceTargetAtLabel()
    {
        if (!Component.IsAlive(_balanceDisplay) || Camera.Main is not { } camera)
        {
            return;
        }

        var rect = _balanceDisplay!.TargetScreenRect;
        if (rect.Width <= 0f || rect.Height <= 0f)
        {
            return;
        }

        var eye = camera.Node.Position;
        var forward = Vector3.Transform(Vector3.UnitZ, camera.Node.Rotation);
        var pivot = camera.Node.Parent?.Position ?? Vector3.Zero;
        var depth = Vector3.Dot(pivot - eye, forward);
        if (depth <= camera.nearClipPlane)
        {
            return;
        }

        var centre = rect.Position + (rect.Size * 0.5f);
        fixedPosition = camera.ScreenToWorldPoint(new Vector3(centre.X, centre.Y, depth));
    }
}
