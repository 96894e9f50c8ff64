using System.Numerics;
using Shatterdoll.Engine;

namespace Shardwell;

/// <summary>
/// A settled debris piece on its way out (see <see cref="DebrisLimit"/>): it leaves the
/// simulation at once, so what rested on it falls, shrinks to nothing over
/// <see cref="Seconds"/> of game time, and is destroyed.
/// </summary>
public sealed class DebrisFade : Component
{
    /// <summary>Seconds a piece takes to shrink away.</summary>
    public const float Seconds = 0.6f;

    private Vector3 scale;
    private float left = Seconds;

    /// <summary>How far the piece has faded, 0 (whole) to 1 (gone).</summary>
    public float Progress => 1f - (left / Seconds);

    protected override void Start()
    {
        scale = Node.LocalScale;
        foreach (var collider in SceneObject.GetComponentsInChildren<Collider>())
        {
            collider.Enabled = false;
        }

        foreach (var body in SceneObject.GetComponentsInChildren<RigidBody>())
        {
            body.Enabled = false;
        }
    }

    protected override void Update()
    {
        left -= Time.DeltaTime;
        if (left <= 0f)
        {
            World.Destroy(SceneObject);
            return;
        }

        Node.LocalScale = scale * (left / Seconds);
    }
}
