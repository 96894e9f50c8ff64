using System.Numerics;

namespace Shatterdoll.Engine;

/// <summary>
/// One live particle as <see cref="ParticleEmitter.GetParticles"/> hands it out and
/// <see cref="ParticleEmitter.SetParticles"/> takes it back. Position and velocity are in the
/// emitter's simulation space (world, or the emitter node's local frame). <c>new Particle()</c> is
/// white, of size 1 and lives until replaced (infinite lifetime); <c>default</c> (as in a fresh
/// array) has a lifetime of 0 and is removed at the next simulation step.
/// </summary>
public struct Particle
{
    public Particle()
    {
        Color = Color.White;
        Size = 1f;
        RemainingLifetime = float.PositiveInfinity;
        StartLifetime = float.PositiveInfinity;
    }

    /// <summary>Where the particle is, in simulation space.</summary>
    public Vector3 Position;

    /// <summary>Units per second, in simulation space.</summary>
    public Vector3 Velocity;

    /// <summary>Colour and opacity the particle is drawn with.</summary>
    public Color Color;

    /// <summary>Side of the drawn square, in world units.</summary>
    public float Size;

    /// <summary>Seconds left to live; a particle at 0 or below is removed at the next simulation step.</summary>
    public float RemainingLifetime;

    /// <summary>Seconds the particle was born to live.</summary>
    public float StartLifetime;

    /// <summary>Seconds since the particle was born.</summary>
    public readonly float Age => StartLifetime - RemainingLifetime;
}
