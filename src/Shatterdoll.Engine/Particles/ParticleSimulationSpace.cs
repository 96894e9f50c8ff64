namespace Shatterdoll.Engine;

/// <summary>The frame particles live in.</summary>
public enum ParticleSimulationSpace
{
    /// <summary>Particles move with the emitter's node (positions in its local frame).</summary>
    Local,

    /// <summary>Particles stay where they were born when the emitter moves.</summary>
    World,
}
