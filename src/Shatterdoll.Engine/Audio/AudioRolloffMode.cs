namespace Shatterdoll.Engine;

/// <summary>How a spatial source fades with its distance from the listener.</summary>
public enum AudioRolloffMode
{
    /// <summary>Full volume inside minDistance, then minDistance / distance (held at its maxDistance value beyond it).</summary>
    Logarithmic,

    /// <summary>Full volume inside minDistance, falling in a straight line to silence at maxDistance.</summary>
    Linear,
}
