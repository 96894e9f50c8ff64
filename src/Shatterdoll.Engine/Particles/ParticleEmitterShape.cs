namespace Shatterdoll.Engine;

/// <summary>Where new particles start and which way they fly.</summary>
public enum ParticleEmitterShape
{
    /// <summary>Inside a sphere of the shape radius, flying outwards from its centre.</summary>
    Sphere,

    /// <summary>On a disc of the shape radius, flying along the node's forward axis within the shape angle.</summary>
    Cone,
}
