using System.Numerics;
using Shatterdoll.Engine;

namespace Shatterdoll;

/// <summary>
/// A launcher that fires a copy of <see cref="grenadePrefab"/> from its "FirePoint" every 3 s,
/// along the line from its "Barrel" to the fire point, and kicks back. The copy is turned 90
/// degrees about its fire point's own x axis, so a grenade modelled upright flies lying along the
/// line.
/// </summary>
public sealed class GrenadeLauncherMechanics : Component
{
    /// <summary>Name of the child at the muzzle: where grenades appear, the front point of the firing line.</summary>
    public const string FirePointName = "FirePoint";

    /// <summary>Name of the child whose position is the rear point of the firing line.</summary>
    public const string BarrelName = "Barrel";

    // The recoil impulse is the shot's line times Force divided by this, backwards.
    private const float RecoilDivisor = -250f;

    /// <summary>The grenade template that is fired. Default none.</summary>
    public SceneObject? grenadePrefab;

    /// <summary>The launcher's own body, which takes the recoil.</summary>
    [NotCopied]
    public RigidBody? rb;

    /// <summary>The muzzle, the child "FirePoint".</summary>
    [NotCopied]
    public Node? firePoint;

    /// <summary>The rear point of the firing line, the child "Barrel".</summary>
    [NotCopied]
    public Node? barrel;

    /// <summary>Line of the latest shot: fire point minus barrel in x and y (z stays 0), not normalised.</summary>
    [NotCopied]
    public Vector3 direction;

    private float Delay = 3f;
    private float acc;
    private float Force = 500f;

    /// <summary>Grenades fired since the launcher started.</summary>
    public int Shots { get; private set; }

    /// <summary>The latest grenade fired, while it exists.</summary>
    public SceneObject? LastGrenade { get; private set; }

    protected override void Start()
    {
        rb = GetComponent<RigidBody>();
        firePoint = Node.Find(FirePointName);
        barrel = Node.Find(BarrelName);
        if (rb is null || firePoint is null || barrel is null || grenadePrefab is null)
        {
            var missing = rb is null ? "a RigidBody" : firePoint is null ? $"a child \"{FirePointName}\"" : barrel is null ? $"a child \"{BarrelName}\"" : "a grenadePrefab";
            Log.Error($"Grenade launcher '{Name}' needs {missing}; it does not fire.", this);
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
    }

    private void Fire()
    {
        var front = firePoint!.Position;
        var rear = barrel!.Position;
        direction.X = front.X - rear.X;
        direction.Y = front.Y - rear.Y;
        rb!.AddForce(direction * Force / RecoilDivisor, ForceMode.Impulse);

        var turn = firePoint.Rotation * Rotation.AngleAxis(90f, Vector3.UnitX);
        var grenade = World.Instantiate(grenadePrefab!, front, turn);
        grenade.GetComponent<RigidBody>()?.AddForce(direction * Force, ForceMode.Force);

        // The shell leaves through the barrel: it must not knock the launcher about on its way out.
        IgnoreOwnColliders(grenade);
        LastGrenade = grenade;
        Shots++;
    }

    private void IgnoreOwnColliders(SceneObject grenade)
    {
        var shell = grenade.GetComponentsInChildren<Collider>(includeInactive: true);
        foreach (var own in GetComponentsInChildren<Collider>(includeInactive: true))
        {
            foreach (var c in shell)
            {
                Physics.IgnoreCollision(own, c);
            }
        }
    }
}
