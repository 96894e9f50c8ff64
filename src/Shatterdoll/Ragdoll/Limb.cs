using System.Numerics;
using Shardwell;
using Shatterdoll.Engine;

namespace Shatterdoll;

/// <summary>
/// One body part of the figure and the one door through which weapons hurt it
/// (<see cref="Damage(int, Vector3, Vector3, bool)"/>): the hit shakes the camera by its size,
/// gathers in a damage store that blows voxels out of the part's model every 50 points, pays
/// diamonds, tears the part off when it lands near a joint, and always bleeds. The figure is one
/// parent node with the body parts as children; the torso is the part without a joint, every
/// other part carries one joint to a neighbour.
/// </summary>
public sealed partial class Limb : Component
{
    /// <summary>Highest damage one hit deals unless it overrides the limit.</summary>
    public const int DamageLimit = 50;

    /// <summary>Damage the store must exceed before voxels go, and what one destruction step takes out of it.</summary>
    public const float VoxelDestroyThreshold = 50f;

    /// <summary>Strength handed to the voxel object for one destruction step.</summary>
    public const float DestructionStrength = 1f;

    /// <summary>Name of the scene object that carries the diamond emitter.</summary>
    public const string DiamondObjectName = "DiamondParticleSystem";

    // Damage of 10 and less shakes the camera by amount / 200 units.
    private const float SmallShakePerDamage = 1f / 200f;
    private const float SmallShakeDuration = 0.1f;
    private const int LightShakeFrom = 11;

    // Diamonds paid by a destruction step: 2 to 4 (the upper bound is exclusive).
    private const int HitDiamondsMin = 2;
    private const int HitDiamondsMaxExclusive = 5;

    private float _voxelDestroyDamage;
    private VoxelObject? _voxelObject;
    private MeshRenderer? _rend;
    private bool _dead;
    private Joint[] _siblingJoints = [];
    private bool reportedNoRigidBody;

    /// <summary>The level's blood emitter, found on "BloodManager" when the limb starts; null in a level without one.</summary>
    [NotCopied]
    public BloodParticleManager? bloodManager;

    /// <summary>The joint on this limb's own object (null for the torso, and once the limb is torn off).</summary>
    [NotCopied]
    public Joint? joint;

    /// <summary>The limb's rigid body, found when the limb starts.</summary>
    [NotCopied]
    public RigidBody? rb;

    /// <summary>The diamond emitter on "DiamondParticleSystem", found when the limb starts; null in a level without one.</summary>
    [NotCopied]
    public ParticleEmitter? diamondParticleSystem;

    /// <summary>True when this limb's object carries no joint: the figure's torso.</summary>
    [NotCopied]
    public bool isTorso;

    /// <summary>Blood-sound throttle unit in seconds of real time; the throttle waits six of them (one per body part). Default 0.25.</summary>
    public float soundDelay = 0.25f;

    /// <summary>
    /// The first renderer on this limb's object or below it. The voxel model draws its renderer
    /// only once it is built, so this looks again until one turns up.
    /// </summary>
    [NotCopied]
    public MeshRenderer? rend
    {
        get
        {
            if (!IsAlive(_rend))
            {
                _rend = GetComponentInChildren<MeshRenderer>();
            }

            return _rend;
        }
    }

    /// <summary>Damage gathered and not yet spent on removing voxels.</summary>
    public float VoxelDestroyDamage => _voxelDestroyDamage;

    /// <summary>The voxel model of this body part (on its object or below), or null when it has none.</summary>
    public VoxelObject? VoxelObject => _voxelObject;

    /// <summary>True once the limb has been torn off; it never heals.</summary>
    public bool IsDead() => _dead;

    /// <summary>True for the figure's torso (the body part without a joint).</summary>
    public bool IsTorso() => isTorso;

    /// <summary>
    /// A hit of <paramref name="amount"/> at world <paramref name="position"/> on a surface facing
    /// <paramref name="normal"/>. Amounts above 50 count as 50 unless
    /// <paramref name="overrideDamageLimit"/> is set. Once the store passes 50 one destruction step
    /// runs: diamonds at the hit, voxels removed there, and the tearing test. Always bleeds last.
    /// </summary>
    public void Damage(int amount, Vector3 position, Vector3 normal, bool overrideDamageLimit)
    {
        if (amount > DamageLimit && !overrideDamageLimit)
        {
            amount = DamageLimit;
        }

        ShakeFor(amount);
        _voxelDestroyDamage += amount;

        // One step per hit, whatever its size: the rest waits in the store for the next hit.
        if (IsAlive(_voxelObject) && _voxelDestroyDamage > VoxelDestroyThreshold)
        {
            EmitDiamonds(position, Rng.Range(HitDiamondsMin, HitDiamondsMaxExclusive));
            _voxelDestroyDamage -= VoxelDestroyThreshold;
            _voxelObject!.AddDestruction(DestructionStrength, position, normal);
            TearNear(position);
        }

        Damage(amount, Node.Position);
    }

    /// <summary>Pushes the limb's body at its centre of mass with a force in newtons over the next physics step.</summary>
    public void ApplyForce(Vector3 force)
    {
        if (Body() is { } body)
        {
            body.AddForce(force, ForceMode.Force);
        }
    }

    /// <summary>Pushes the limb's body at a world point with a force in newtons over the next physics step.</summary>
    public void ApplyForce(Vector3 force, Vector3 position)
    {
        if (Body() is { } body)
        {
            body.AddForceAtPosition(force, position, ForceMode.Force);
        }
    }

    protected override void Awake()
    {
        _voxelObject = GetComponentInChildren<VoxelObject>();
        var parent = Node.Parent;
        if (parent is null)
        {
            Log.Error($"Limb '{Name}' has no parent node; put the body parts under one figure object so the torso can find its neighbours' joints.", this);
        }
        else
        {
            _siblingJoints = [.. parent.SceneObject.GetComponentsInChildren<Joint>()];
        }

        joint = GetComponent<Joint>();
        isTorso = joint is null;
    }

    protected override void Start()
    {
        var blood = SceneObject.Find(BloodParticleManager.ObjectName);
        bloodManager = blood?.GetComponent<BloodParticleManager>();
        if (bloodManager is null)
        {
            Log.Error($"Limb '{Name}' found no BloodParticleManager on an object named \"{BloodParticleManager.ObjectName}\"; hits will not bleed. Add the blood manager to the level.", this);
        }

        var diamonds = SceneObject.Find(DiamondObjectName);
        diamondParticleSystem = diamonds?.GetComponentInChildren<ParticleEmitter>();
        if (diamondParticleSystem is null)
        {
            Log.Error($"Limb '{Name}' found no particle emitter on an object named \"{DiamondObjectName}\"; hits will pay no diamonds. Add the diamond emitter to the level.", this);
        }

        rb = GetComponent<RigidBody>();
        _ = rend;
    }

    protected override void Update() => soundAcc += Time.DeltaTime;

    private static void ShakeFor(int amount)
    {
        if (amount >= DamageLimit)
        {
            CameraShake.ShakeCameraHeavy();
        }
        else if (amount >= LightShakeFrom)
        {
            CameraShake.ShakeCameraLight();
        }
        else
        {
            CameraShake.ShakeCamera(amount * SmallShakePerDamage, SmallShakeDuration);
        }
    }

    /// <summary>Moves the diamond emitter to a world point and bursts count diamonds there.</summary>
    private void EmitDiamonds(Vector3 at, int count)
    {
        if (!IsAlive(diamondParticleSystem))
        {
            return;
        }

        diamondParticleSystem!.Node.Position = at;
        diamondParticleSystem.Emit(count);
    }

    private RigidBody? Body()
    {
        if (!IsAlive(rb))
        {
            rb = GetComponent<RigidBody>();
        }

        if (rb is null && !reportedNoRigidBody)
        {
            reportedNoRigidBody = true;
            Log.Error($"Limb '{Name}' has no RigidBody on its object, so it cannot be pushed; add one.", this);
        }

        return rb;
    }
}
