using System.Numerics;
using Shatterdoll.Engine;

namespace Shatterdoll;

/// <summary>
/// Keeps the whole figure standing: every physics step a proportional-derivative torque turns the
/// torso back towards the orientation it started in. Once a second it looks for a torn-off body
/// part; the first one it finds ends the holding for good and the figure falls as a plain ragdoll.
/// Sits on the figure's root node; watches the limbs that were there when it was created.
/// The torque is taken up in one step, so the gains must suit the torso: a derivative gain above
/// about 50 times the torso's smallest moment of inertia (kg·m², at the 0.02 s step) makes each
/// step overshoot and the figure shakes itself apart. The defaults want a torso of some 200 kg;
/// the figure template sets gains for its own 4 kg torso.
/// </summary>
public sealed class VoxelRagdollController : Component
{
    /// <summary>Name the dead-limb check is scheduled by.</summary>
    public const string CheckMethodName = nameof(CheckIfAnyBodiesAreDeadAndDisable);

    /// <summary>Seconds from the controller's start to the first dead-limb check, and between checks.</summary>
    public const float CheckInterval = 1f;

    private Limb[] _limbs = [];
    private Limb? _torso;
    private RigidBody? _rb;
    private Quaternion _startRotation = Quaternion.Identity;
    private Quaternion _lastError = Quaternion.Identity;
    private bool _disabled;

    /// <summary>Torque per unit of orientation error (the error quaternion's vector part), newton-metres. Default 10000.</summary>
    public float proportionalGain = 10000f;

    /// <summary>Counter-torque per radian per second of the torso's spin, newton-metre seconds. Default 500.</summary>
    public float derivativeGain = 500f;

    /// <summary>The error rotation of the latest physics step (start rotation times the inverse of the current one); identity before the first.</summary>
    public Quaternion LastError => _lastError;

    /// <summary>True once a torn-off limb was found (or the figure has no torso): the torso is no longer held.</summary>
    public bool IsDisabled => _disabled;

    /// <summary>The torso's orientation when the controller started: the orientation it is held in.</summary>
    public Quaternion StartRotation => _startRotation;

    /// <summary>Ends the upright holding for good when any watched limb has been torn off. Scheduled by name once a second.</summary>
    public void CheckIfAnyBodiesAreDeadAndDisable()
    {
        foreach (var limb in _limbs)
        {
            if (limb.IsDead())
            {
                _disabled = true;
                return;
            }
        }
    }

    /// <summary>The Hamilton product s·r, written out so the order cannot be mistaken.</summary>
    internal static Quaternion Hamilton(Quaternion s, Quaternion r) => new(
        (s.W * r.X) + (s.X * r.W) + (s.Y * r.Z) - (s.Z * r.Y),
        (s.W * r.Y) + (s.Y * r.W) + (s.Z * r.X) - (s.X * r.Z),
        (s.W * r.Z) + (s.Z * r.W) + (s.X * r.Y) - (s.Y * r.X),
        (s.W * r.W) - (s.X * r.X) - (s.Y * r.Y) - (s.Z * r.Z));

    /// <summary>
    /// The torque that turns a body at <paramref name="rotation"/>, spinning at
    /// <paramref name="angularVelocity"/> (world, radians per second), towards
    /// <paramref name="target"/>; also the error rotation it came from. The error's vector part
    /// (sin of half the angle times the axis) is used as it is, signed for the shorter way round.
    /// </summary>
    internal static (Vector3 Torque, Quaternion Error) UprightTorque(Quaternion target, Quaternion rotation, Vector3 angularVelocity, float kp, float kd)
    {
        var error = Hamilton(target, Quaternion.Inverse(rotation));
        var sign = error.W >= 0f ? 1f : -1f;
        var torque = (kp * sign * new Vector3(error.X, error.Y, error.Z)) - (kd * angularVelocity);
        return (torque, error);
    }

    protected override void Awake() => _limbs = [.. GetComponentsInChildren<Limb>()];

    protected override void Start()
    {
        _torso = Array.Find(_limbs, static l => l.IsTorso());
        if (_torso is null)
        {
            _disabled = true;
            Log.Error($"VoxelRagdollController on '{Name}' found no torso among its {_limbs.Length} limbs, so the figure is not held upright; leave the torso's object without a joint.", this);
            return;
        }

        _rb = _torso.GetComponent<RigidBody>();
        if (_rb is null)
        {
            _disabled = true;
            Log.Error($"The torso '{_torso.Name}' has no RigidBody, so VoxelRagdollController on '{Name}' cannot hold it upright; add one.", this);
            return;
        }

        _startRotation = _rb.Rotation;
        _lastError = Quaternion.Identity;
        InvokeRepeating(CheckMethodName, CheckInterval, CheckInterval);
    }

    protected override void FixedUpdate()
    {
        if (_disabled || !IsAlive(_rb))
        {
            return;
        }

        var (torque, error) = UprightTorque(_startRotation, _rb!.Rotation, _rb.AngularVelocity, proportionalGain, derivativeGain);
        _rb.AddTorque(torque, ForceMode.Force);
        _lastError = error;
    }
}
