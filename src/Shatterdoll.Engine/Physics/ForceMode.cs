namespace Shatterdoll.Engine;

/// <summary>How <see cref="RigidBody.AddForce(System.Numerics.Vector3, ForceMode)"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, spread over the next physics step (mass matters).</summary>
    Force = 0,

    /// <summary>An acceleration in units/s², spread over the next physics step (mass ignored).</summary>
    Acceleration = 5,

    /// <summary>An instant change of momentum in newton-seconds (mass matters).</summary>
    Impulse = 1,

    /// <summary>An instant change of velocity in units/s (mass ignored).</summary>
    VelocityChange = 2,
}
