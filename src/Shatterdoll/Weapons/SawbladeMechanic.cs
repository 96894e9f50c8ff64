using System.Numerics;
using Shatterdoll.Engine;

namespace Shatterdoll;

/// <summary>
/// A spinning sawblade: turns its own body about its forward axis every frame and deals 5 to a
/// body part on every physics step the contact lasts (250 a second at 50 steps a second).
/// </summary>
public sealed class SawbladeMechanic : Component
{
    private const float DegreesToRadians = MathF.PI / 180f;

    private readonly StrikeLedger hits = new();
    private RigidBody? rb;
    private Quaternion rot = Quaternion.Identity;
    private float speed = 5000f;
    private float damage = 5f;
    private bool reportedNoBody;

    protected override void Start()
    {
        rb = GetComponent<RigidBody>();
        if (rb is null)
        {
            reportedNoBody = true;
            Log.Error($"Sawblade '{Name}' has no RigidBody on its object, so it cannot spin; add one.", this);
        }
    }

    protected override void Update()
    {
        if (!IsAlive(rb))
        {
            if (!reportedNoBody)
            {
                reportedNoBody = true;
                Log.Error($"Sawblade '{Name}' lost its RigidBody and stops spinning.", this);
            }

            return;
        }

        // A turn about (0, 0, 1) applied on the right of the node's rotation spins the blade about its own forward axis.
        rot = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, speed * Time.DeltaTime * DegreesToRadians);
        rb!.MoveRotation(Node.Rotation * rot);
    }

    protected override void OnCollisionStay(Collision collision) => MeleeHit.DealFixed(collision, (int)damage, hits, World);
}
