using System.Numerics;
using Shatterdoll.Engine;

namespace Shatterdoll;

/// <summary>
/// A boxing machine: punches by moving its child "Glove" along the world x axis through the
/// glove body's move-to-position step. It starts with the glove drawn in, 0.9 right of where the
/// template put it, and every 2 s moves it 1.8 left (out) or back right (in). It deals no damage
/// itself; what the glove strikes is left to physics and to any weapon component on the glove.
/// </summary>
public sealed class BoxingMachineMechanic : Component
{
    /// <summary>Name of the child that punches.</summary>
    public const string GloveName = "Glove";

    /// <summary>How far right of its placed position the glove sits when drawn in, in world units.</summary>
    public const float DrawnInOffset = 0.9f;

    /// <summary>Length of one punch or one draw-back, in world units.</summary>
    public const float Stroke = 1.8f;

    private Node? glove;
    private RigidBody? gloveRb;
    private float delay = 2f;
    private float acc;
    private bool inside = true;

    /// <summary>True while the glove is drawn in (right), false while it is punched out (left).</summary>
    public bool Inside => inside;

    protected override void Start()
    {
        glove = Node.Find(GloveName);
        gloveRb = glove?.SceneObject.GetComponent<RigidBody>();
        if (glove is null || gloveRb is null)
        {
            Log.Error($"Boxing machine '{Name}' needs a child \"{GloveName}\" with a RigidBody (kinematic) to punch with; it stays still.", this);
            Enabled = false;
            return;
        }

        IgnoreOwnHousing();
        gloveRb.MovePosition(glove.Position + (Vector3.UnitX * DrawnInOffset));
    }

    protected override void Update()
    {
        if (!IsAlive(gloveRb))
        {
            Log.Error($"Boxing machine '{Name}' lost its glove and stops.", this);
            Enabled = false;
            return;
        }

        acc += Time.DeltaTime;
        if (acc <= delay)
        {
            return;
        }

        // World axes, not the machine's: the glove always punches towards -x.
        var to = inside ? -Vector3.UnitX : Vector3.UnitX;
        gloveRb!.MovePosition(glove!.Position + (to * Stroke));
        inside = !inside;
        acc = 0f;
    }

    // The glove sits in the housing's mouth; it must not shove its own machine about.
    private void IgnoreOwnHousing()
    {
        var gloveColliders = glove!.SceneObject.GetComponentsInChildren<Collider>(includeInactive: true);
        var physics = World.RequireSystem<PhysicsWorld>();
        foreach (var housing in GetComponentsInChildren<Collider>(includeInactive: true))
        {
            if (housing.Node == glove || housing.Node.IsChildOf(glove))
            {
                continue;
            }

            foreach (var g in gloveColliders)
            {
                physics.IgnoreCollision(housing, g);
            }
        }
    }
}
