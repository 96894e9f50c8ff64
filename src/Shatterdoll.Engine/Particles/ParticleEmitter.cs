using System.Numerics;

namespace Shatterdoll.Engine;

/// <summary>
/// Emits, moves and (through the window backend) draws particles as camera-facing squares. While
/// playing it emits <see cref="emissionRate"/> particles a second; <see cref="Emit(int)"/> adds
/// bursts at any time. Particles live in <see cref="simulationSpace"/>, fall with
/// <see cref="gravityModifier"/> times gravity, and die after their lifetime. Live particles can be
/// read and written in a batch (<see cref="GetParticles"/>, <see cref="SetParticles"/>).
/// </summary>
public sealed partial class ParticleEmitter : Component
{
    private Particle[] buffer = [];
    private int count;
    private float emitAccumulator;
    private Random? random;

    /// <summary>Colour of new particles. Default white.</summary>
    public Color startColor = Color.White;

    /// <summary>Seconds a new particle lives. Default 5.</summary>
    public float startLifetime = 5f;

    /// <summary>Speed of a new particle in units per second, along its shape direction. Default 5.</summary>
    public float startSpeed = 5f;

    /// <summary>Side of a new particle's square in world units. Default 1.</summary>
    public float startSize = 1f;

    /// <summary>Multiple of the world's particle gravity the particles fall with. Default 0 (no fall).</summary>
    public float gravityModifier;

    /// <summary>Largest count or rate a document may give an emitter: a few megabytes of particles.</summary>
    public const int MaxParticlesLimit = 100_000;

    /// <summary>Most live particles; emitting beyond it adds nothing. Default 1000.</summary>
    [ContentLimit(0, MaxParticlesLimit)]
    public int maxParticles = 1000;

    /// <summary>Whether particles follow the emitter or stay where they were born. Default local.</summary>
    public ParticleSimulationSpace simulationSpace = ParticleSimulationSpace.Local;

    /// <summary>Where particles start and which way they fly. Default cone.</summary>
    public ParticleEmitterShape shape = ParticleEmitterShape.Cone;

    /// <summary>Radius of the sphere or of the cone's base disc, in local units. Default 1.</summary>
    public float shapeRadius = 1f;

    /// <summary>Cone only: widest angle between a particle's direction and the node's forward axis, in degrees. Default 25.</summary>
    public float shapeAngle = 25f;

    /// <summary>Start playing whenever the emitter is enabled on an active object. Default true.</summary>
    public bool playOnAwake = true;

    /// <summary>Particles per second while playing. Default 10.</summary>
    [ContentLimit(0, MaxParticlesLimit)]
    public float emissionRate = 10f;

    /// <summary>Particles emitted at once whenever playing starts. Default 0.</summary>
    [ContentLimit(0, MaxParticlesLimit)]
    public int burstCount;

    /// <summary>True between <see cref="Play"/> and <see cref="Stop"/>: the emitter emits at its rate.</summary>
    [NotCopied]
    public bool IsPlaying { get; private set; }

    /// <summary>Number of live particles.</summary>
    [NotCopied]
    public int ParticleCount => count;

    /// <summary>The live particles, oldest first, without copying (valid until the next change).</summary>
    [NotCopied]
    public ReadOnlySpan<Particle> LiveParticles => buffer.AsSpan(0, count);

    /// <summary>Starts emitting at the emission rate, after a burst of <see cref="burstCount"/> particles.</summary>
    public void Play()
    {
        IsPlaying = true;
        emitAccumulator = 0f;
        if (burstCount > 0)
        {
            Emit(burstCount);
        }
    }

    /// <summary>Stops emitting; live particles go on to the end of their lives unless clear is set.</summary>
    public void Stop(bool clear = false)
    {
        IsPlaying = false;
        if (clear)
        {
            Clear();
        }
    }

    /// <summary>Removes every live particle at once.</summary>
    public void Clear() => count = 0;

    /// <summary>Emits count particles from the shape with the start values; those beyond <see cref="maxParticles"/> are dropped.</summary>
    public void Emit(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        if (count == 0)
        {
            return;
        }

        var toWorld = simulationSpace == ParticleSimulationSpace.World;
        var matrix = toWorld ? Node.LocalToWorldMatrix : Matrix4x4.Identity;
        var rotation = toWorld ? Node.Rotation : Quaternion.Identity;
        for (var i = 0; i < count && this.count < maxParticles; i++)
        {
            var (position, direction) = SampleShape();
            if (toWorld)
            {
                position = Vector3.Transform(position, matrix);
                direction = Vector3.Transform(direction, rotation);
            }

            Add(position, direction * startSpeed, startSize, startLifetime, startColor);
        }
    }

    /// <summary>
    /// Emits one particle with its own values; position and velocity are in the simulation space
    /// (world coordinates for a world-space emitter, the node's local frame otherwise).
    /// </summary>
    public void Emit(Vector3 position, Vector3 velocity, float size, float lifetime, Color color) =>
        Add(position, velocity, size, lifetime, color);

    /// <summary>Copies live particles, oldest first, into particles; returns how many were copied.</summary>
    public int GetParticles(Span<Particle> particles)
    {
        var n = Math.Min(particles.Length, count);
        buffer.AsSpan(0, n).CopyTo(particles);
        return n;
    }

    /// <summary>
    /// Replaces the live particles with these (at most <see cref="maxParticles"/> of them). A
    /// particle whose remaining lifetime is 0 or less disappears at the next simulation step.
    /// </summary>
    public void SetParticles(ReadOnlySpan<Particle> particles)
    {
        var n = Math.Min(particles.Length, Math.Max(0, maxParticles));
        EnsureCapacity(n);
        particles[..n].CopyTo(buffer);
        count = n;
    }

    protected internal override void OnEnable()
    {
        World.RequireSystem<ParticleSystem>().Add(this);
        if (playOnAwake)
        {
            Play();
        }
    }

    protected internal override void OnDisable() => World.GetSystem<ParticleSystem>()?.Remove(this);
}
