using System.Numerics;
using Shatterdoll.Engine;

namespace Shatterdoll;

/// <summary>
/// A launcher that holds one rocket at a time: every <see cref="Delay"/> seconds it lets the
/// rocket go along the line from its "Barrel" to the rocket, and once that rocket has exploded
/// and more than half the delay has passed it loads a copy of <see cref="rocketPrefab"/>. A
/// rocket still flying when the delay comes round again is pushed on from where it is.
/// </summary>
public sealed class RocketLauncherMechanic : Component
{
    /// <summary>Name of the child whose position is the rear point of the firing line.</summary>
    public const string BarrelName = "Barrel";

    /// <summary>Name of the rocket's child that carries its trigger collider.</summary>
    public const string TriggerName = "Trigger";

    /// <summary>The rocket template to load. Default none.</summary>
    public SceneObject? rocketPrefab;

    /// <summary>The loaded or flying rocket; null once it has exploded.</summary>
    [NotCopied]
    public Node? rocket;

    /// <summary>The rear point of the firing line, the child "Barrel", found when the launcher starts.</summary>
    [NotCopied]
    public Node? barrel;

    /// <summary>Line of the latest launch: rocket minus barrel in x and y (z stays 0), not normalised.</summary>
    [NotCopied]
    public Vector3 direction;

    /// <summary>Seconds between launches. Default 3.</summary>
    public float Delay = 3f;

    private float acc;
    private float Force = 2000f;

    /// <summary>Seconds since the last launch.</summary>
    public float Acc => acc;

    /// <summary>Rockets launched since the launcher started.</summary>
    public int Launches { get; private set; }

    /// <summary>Rockets loaded since the launcher started, the first one included.</summary>
    public int Loads { get; private set; }

    /// <summary>True while the current rocket exists (loaded or flying).</summary>
    public bool HasRocket => rocket is not null && SceneObject.IsAlive(rocket.SceneObject);

    protected override void Start()
    {
        barrel = Node.Find(BarrelName);
        if (barrel is null || rocketPrefab is null)
        {
            Log.Error($"Rocket launcher '{Name}' needs {(barrel is null ? $"a child \"{BarrelName}\"" : "a rocketPrefab")}; it does not fire.", this);
            Enabled = false;
            return;
        }

        // The template already comes kinematic with its trigger off.
        if (Load(setUp: false) is null)
        {
            Enabled = false;
        }
    }

    protected override void Update()
    {
        acc += Time.DeltaTime;
        if (acc > Delay && HasRocket)
        {
            Launch();
            acc = 0f;
        }

        if (acc > Delay * 0.5f && !HasRocket && Load(setUp: true) is null)
        {
            Enabled = false;
        }
    }

    private void Launch()
    {
        var at = rocket!.Position;
        var rear = barrel!.Position;
        direction.X = at.X - rear.X;
        direction.Y = at.Y - rear.Y;
        rocket.SetParent(null, worldPositionStays: true);
        var body = rocket.SceneObject.GetComponent<RigidBody>()!;
        body.IsKinematic = false;
        body.AddForce(direction * Force, ForceMode.Force);
        Trigger(rocket)!.Enabled = true;
        Launches++;
    }

    /// <summary>A new rocket from the template, placed on the launcher as the template places it; null (logged) when it cannot fly.</summary>
    private Node? Load(bool setUp)
    {
        var copy = World.Instantiate(rocketPrefab!, Node, worldPositionStays: false);
        var body = copy.GetComponent<RigidBody>();
        var trigger = Trigger(copy.Node);
        if (body is null || trigger is null)
        {
            Log.Error($"Rocket launcher '{Name}': its rocket '{rocketPrefab!.Name}' needs a RigidBody and a child \"{TriggerName}\" with a collider; it does not fire.", this);
            World.Destroy(copy);
            rocket = null;
            return null;
        }

        if (setUp)
        {
            body.IsKinematic = true;
            trigger.Enabled = false;
        }

        // The rocket sets off from inside the launcher's mouth: it must not go off against it.
        foreach (var own in GetComponentsInChildren<Collider>(includeInactive: true))
        {
            if (!own.Node.IsChildOf(copy.Node))
            {
                Physics.IgnoreCollision(own, trigger);
            }
        }

        rocket = copy.Node;
        Loads++;
        return rocket;
    }

    private static Collider? Trigger(Node rocket) => rocket.Find(TriggerName)?.SceneObject.GetComponent<Collider>();
}
