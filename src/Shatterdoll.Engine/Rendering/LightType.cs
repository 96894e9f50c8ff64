namespace Shatterdoll.Engine;

/// <summary>The kind of a <see cref="Light"/>.</summary>
public enum LightType
{
    /// <summary>Parallel light along the node's forward axis, everywhere at once (the sun).</summary>
    Directional,

    /// <summary>Light from the node's position in every direction, fading to nothing at its range.</summary>
    Point,
}
