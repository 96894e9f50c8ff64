using Shardwell;
using Shatterdoll.Engine;

namespace Shatterdoll;

/// <summary>
/// Marks a prop built from a player's own model (dropped on the window or given by --spawn-vox)
/// and, once its voxel object has drawn the model, puts an <see cref="ImpactBreak"/> on the model
/// object, where the body and collider are.
/// </summary>
public sealed class DroppedModel : Component
{
    /// <summary>Full path of the .vox file the model came from. Default empty.</summary>
    public string sourcePath = string.Empty;

    /// <summary>Strength per unit of closing speed handed to the impact breaker. Default 0.035.</summary>
    public float collisionScale = 0.035f;

    private bool armed;

    /// <summary>The impact breaker on the model object, once the model is drawn.</summary>
    public ImpactBreak? Breaker { get; private set; }

    protected override void Start() => Arm();

    protected override void Update()
    {
        if (!armed)
        {
            Arm();
        }
    }

    private void Arm()
    {
        var voxels = GetComponent<VoxelObject>();
        var model = voxels is null ? null : GetComponentInChildren<MeshHolder>()?.SceneObject;
        if (model is null || model == SceneObject)
        {
            return;
        }

        armed = true;
        Breaker = model.GetComponent<ImpactBreak>() ?? model.AddComponent<ImpactBreak>();
        Breaker.collisionScale = collisionScale;
        Breaker.target = voxels;
    }
}
