namespace Shatterdoll.Engine;

/// <summary>
/// Discrete bodies are tested at the end of each step; the continuous modes sweep fast bodies
/// so that they do not pass through thin things.
/// </summary>
public enum CollisionDetectionMode
{
    Discrete = 0,
    Continuous = 1,
    ContinuousDynamic = 2,
    ContinuousSpeculative = 3,
}
