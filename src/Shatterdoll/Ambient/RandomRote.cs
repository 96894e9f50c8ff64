using System.Numerics;
using Shatterdoll.Engine;

namespace Shatterdoll;

/// <summary>A decorative tumbler: at start it picks a whole number of 5 to 14 degrees per second for each of its own axes and turns by them every frame.</summary>
public sealed class RandomRote : Component
{
    /// <summary>Degrees per second about the node's own x, y and z; picked at start.</summary>
    public Vector3 rotationSpeed;

    protected override void Start() =>
        rotationSpeed = new Vector3(Rng.Range(5, 15), Rng.Range(5, 15), Rng.Range(5, 15));

    protected override void Update() =>
        Node.LocalRotation = Quaternion.Normalize(Node.LocalRotation * Rotation.Euler(rotationSpeed * Time.DeltaTime));
}
