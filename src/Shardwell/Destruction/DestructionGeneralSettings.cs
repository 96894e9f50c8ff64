namespace Shardwell;

/// <summary>How hard a hit must be to break the model, and how much it breaks.</summary>
[Serializable]
public sealed class DestructionGeneralSettings
{
    /// <summary>A request starts only when its strength is strictly greater than this. Default 0.35.</summary>
    [Tooltip("The mimimun relative velocity magnitude between the colliding objects to start destruction")]
    public float minCollisionMag = 0.35f;

    /// <summary>Turns a request's strength into a voxel count or a fragment budget. Default 30.</summary>
    [Tooltip("The amount of destruction")]
    public float collisionStrength = 30f;

    /// <summary>Every piece that flies off gets an impulse of hit normal times this, in newton-seconds. Default 0.1.</summary>
    [Tooltip("The Force applied to the Fragment rigidbody on destruction")]
    public float collisionForce = 0.1f;

    /// <summary>The first request turns the model into a physics body. Default false.</summary>
    [Tooltip("Makes the model a physic object on collision")]
    public bool physicsOnCollision;

    /// <summary>Greatest distance in voxels between the hit point and a voxel or fragment taken, when a request carries no override. Default 10.</summary>
    [Tooltip("The maximum distance between collision point and the Voxel/Fragment")]
    public float maxVoxelDistance = 10f;
}
