using System.Numerics;
using Shatterdoll.Engine;

namespace Shatterdoll;

/// <summary>
/// A firearm that works on its own once it is in the level: every <see cref="Delay"/> seconds it
/// fires one unlimited ray from its muzzle ("MFlash") along the line from "Barrel" to the muzzle,
/// kicks itself back, pushes the body it hits and hurts the body part it hits through
/// <see cref="Limb.Damage(int, Vector3, Vector3, bool)"/> without the damage cap. Every frame it
/// turns itself towards the scene object named "torso" with a torque. The four kinds differ by
/// their shot sound and by the values their templates set.
/// </summary>
public sealed class PistolMechanic : Component
{
    /// <summary>Name of the child whose position is the rear point of the firing line.</summary>
    public const string BarrelName = "Barrel";

    /// <summary>Name of the child carrying the muzzle flash; its position is the muzzle the rays start from.</summary>
    public const string FlashName = "MFlash";

    /// <summary>Name of the child carrying the impact spray.</summary>
    public const string HitParticlesName = "HitParticles";

    /// <summary>Name of the scene object the gun aims at.</summary>
    public const string TargetName = "torso";

    /// <summary>Particles the muzzle flash throws per shot.</summary>
    public const int FlashParticles = 2;

    /// <summary>Particles the impact spray throws per hit.</summary>
    public const int HitSprayParticles = 20;

    // The recoil impulse is the shot's line times Force divided by this, backwards.
    private const float RecoilDivisor = -1000f;

    private const float AimEpsilon = 1e-5f;

    /// <summary>Kind of firearm; it picks the shot sound.</summary>
    public enum Type
    {
        PISTOL = 0,
        RIFLE = 1,
        SHOTGUN = 2,
        MACHINEGUN = 3,
    }

    /// <summary>Kind of firearm; picks the shot sound. Default <see cref="Type.PISTOL"/>.</summary>
    public Type type = Type.PISTOL;

    /// <summary>The rear point of the firing line, the child "Barrel", found when the gun starts.</summary>
    [NotCopied]
    public Node? barrel;

    /// <summary>The muzzle flash on the child "MFlash", found when the gun starts.</summary>
    [NotCopied]
    public ParticleEmitter? mFlash;

    /// <summary>The impact spray on the child "HitParticles", found when the gun starts.</summary>
    [NotCopied]
    public ParticleEmitter? hitParticles;

    /// <summary>The gun's own body, found when the gun starts.</summary>
    [NotCopied]
    public RigidBody? rb;

    /// <summary>
    /// Line of the latest shot: muzzle minus barrel in x and y; z stays 0, so every shot runs
    /// parallel to the x-y plane. Not normalised: push and recoil scale with its length.
    /// </summary>
    [NotCopied]
    public Vector3 direction;

    /// <summary>The node of the object named "torso" that the gun turns towards, found when the gun starts.</summary>
    [NotCopied]
    public Node? player;

    /// <summary>Seconds between shots. Default 1.</summary>
    public float Delay = 1f;

    /// <summary>Seconds since the last shot.</summary>
    [NotCopied]
    public float acc;

    /// <summary>Shot force: the push on what is hit is the shot's line times this (newtons for one physics step); the recoil a thousandth of it. Default 1000.</summary>
    public float Force = 1000f;

    /// <summary>Damage of one hit on a body part, never capped. Default 20.</summary>
    public int Damage = 20;

    /// <summary>Gain of the aiming torque: newton-metres per degree off target. Default 2.</summary>
    public float rotationSpeed = 2f;

    private ShotTracer? tracer;
    private bool reportedNoSoundManager;

    /// <summary>Shots fired since the gun started.</summary>
    public int ShotsFired { get; private set; }

    protected override void Start()
    {
        mFlash = Node.Find(FlashName)?.SceneObject.GetComponent<ParticleEmitter>();
        hitParticles = Node.Find(HitParticlesName)?.SceneObject.GetComponent<ParticleEmitter>();
        rb = GetComponent<RigidBody>();
        barrel = Node.Find(BarrelName);
        player = World.Find(TargetName)?.Node;
        tracer = GetComponentInChildren<ShotTracer>(includeInactive: true);

        var missing = new List<string>();
        if (mFlash is null)
        {
            missing.Add($"a child \"{FlashName}\" with a ParticleEmitter");
        }

        if (hitParticles is null)
        {
            missing.Add($"a child \"{HitParticlesName}\" with a ParticleEmitter");
        }

        if (barrel is null)
        {
            missing.Add($"a child \"{BarrelName}\"");
        }

        if (rb is null)
        {
            missing.Add("a RigidBody on its own object");
        }

        if (missing.Count > 0)
        {
            Log.Error($"Firearm '{Name}' needs {string.Join(", ", missing)}; it does not fire.", this);
            Enabled = false;
            return;
        }

        if (player is null)
        {
            Log.Error($"Firearm '{Name}' found no object named \"{TargetName}\" to aim at; it does not fire. Put a figure in the level.", this);
            Enabled = false;
        }
    }

    protected override void Update()
    {
        acc += Time.DeltaTime;
        if (acc > Delay)
        {
            Fire();
            acc = 0f;
        }

        if (player is not null && SceneObject.IsAlive(player.SceneObject))
        {
            Aim(player.Position);
        }
    }

    /// <summary>One shot: flash, sound, recoil, then the ray with its spray, push and damage.</summary>
    private void Fire()
    {
        ShotsFired++;
        mFlash!.Emit(FlashParticles);
        PlayShotSound();

        var muzzle = mFlash.Node.Position;
        var rear = barrel!.Position;
        direction.X = muzzle.X - rear.X;
        direction.Y = muzzle.Y - rear.Y;
        rb!.AddForce(direction * Force / RecoilDivisor, ForceMode.Impulse);

        if (!Physics.Raycast(muzzle, direction, out var hit, float.PositiveInfinity, Physics.DefaultRaycastLayers))
        {
            if (direction.LengthSquared() > 0f)
            {
                tracer?.ShowMiss(muzzle, direction);
            }

            return;
        }

        tracer?.Show(muzzle, hit.Point);
        hitParticles!.Node.Position = hit.Point;
        hitParticles.Emit(HitSprayParticles);
        hit.RigidBody?.AddForceAtPosition(direction * Force, hit.Point, ForceMode.Force);

        var limb = hit.Collider!.GetComponentInParent<Limb>();
        if (IsAlive(limb))
        {
            limb!.Damage(Damage, hit.Point, hit.Normal, true);
        }
        else if (hit.Collider.GetComponentInParent<ImpactBreak>() is { } prop)
        {
            // A player's own model in the line of fire breaks where the shot lands.
            prop.Strike(Damage, hit.Point, hit.Normal, true);
        }
    }

    private void PlayShotSound()
    {
        if (SoundManager.Instance is not { } sounds)
        {
            if (!reportedNoSoundManager)
            {
                reportedNoSoundManager = true;
                Log.Error($"Firearm '{Name}' found no SoundManager in the level, so its shots are silent; add the game's sound manager (templates/Sound/GameSoundManager).", this);
            }

            return;
        }

        switch (type)
        {
            case Type.PISTOL:
                sounds.PlayGunSound();
                break;
            case Type.RIFLE:
                sounds.PlayRifleSound();
                break;
            case Type.SHOTGUN:
                sounds.PlayShotgunSound();
                break;
            case Type.MACHINEGUN:
                sounds.PlayMachineGunSound();
                break;
        }
    }

    /// <summary>Turns the gun's forward axis towards target with a torque proportional to the angle off.</summary>
    private void Aim(Vector3 target)
    {
        var to = target - Node.Position;
        var distance = to.Length();
        var look = distance > AimEpsilon ? to / distance : Vector3.Zero;
        var delta = Rotation.LookRotation(look, Vector3.UnitY) * Rotation.Inverse(Node.Rotation);
        Rotation.ToAngleAxis(delta, out var angle, out var axis);

        // The angle-axis form gives 0 to 360 degrees; past 180 the same turn is shorter the other
        // way round, and taking the long way would whirl the gun about at up to twice the torque.
        if (angle > 180f)
        {
            angle -= 360f;
        }

        rb!.AddTorque(axis * (angle * rotationSpeed), ForceMode.Force);
    }
}
