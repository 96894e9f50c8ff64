using System.Numerics;

namespace Shatterdoll.Engine;

public sealed partial class ParticleEmitter
{
    // A lifetime used up to within float rounding of a sum of frame times counts as over.
    private const float LifetimeEpsilon = 1e-5f;

    /// <summary>Ages and moves the particles by dt seconds, removes the dead, then emits at the rate while playing.</summary>
    internal void Simulate(float dt, Vector3 gravity)
    {
        dt = Math.Max(0f, dt);
        var g = gravity * gravityModifier;
        if (simulationSpace == ParticleSimulationSpace.Local && g != Vector3.Zero)
        {
            g = Node.InverseTransformDirection(g);
        }

        var limit = Math.Min(count, Math.Max(0, maxParticles));
        var write = 0;
        for (var i = 0; i < limit; i++)
        {
            var p = buffer[i];
            p.RemainingLifetime -= dt;
            if (p.RemainingLifetime <= LifetimeEpsilon)
            {
                continue;
            }

            p.Velocity += g * dt;
            p.Position += p.Velocity * dt;
            buffer[write++] = p;
        }

        count = write;

        if (IsPlaying && emissionRate > 0f && dt > 0f)
        {
            emitAccumulator += emissionRate * dt;
            // The small allowance keeps a rate times a sum of frame times from landing just short.
            var n = (int)(emitAccumulator + 1e-4f);
            emitAccumulator -= n;
            Emit(n);
        }
    }

    private void Add(Vector3 position, Vector3 velocity, float size, float lifetime, Color color)
    {
        if (count >= maxParticles)
        {
            return;
        }

        EnsureCapacity(count + 1);
        buffer[count++] = new Particle
        {
            Position = position,
            Velocity = velocity,
            Size = size,
            RemainingLifetime = lifetime,
            StartLifetime = lifetime,
            Color = color,
        };
    }

    private void EnsureCapacity(int needed)
    {
        if (buffer.Length >= needed)
        {
            return;
        }

        // Grows in doublings up to the maximum, so a steady emitter stops allocating quickly.
        var size = Math.Max(needed, Math.Min(Math.Max(maxParticles, needed), Math.Max(16, buffer.Length * 2)));
        Array.Resize(ref buffer, size);
    }

    // A start point and unit direction in the node's local frame.
    private (Vector3 Position, Vector3 Direction) SampleShape()
    {
        // The emitter's own generator, seeded once from the game's, keeps particle counts from
        // shifting the game's random sequence.
        random ??= new Random(Rng.Range(int.MinValue, int.MaxValue));
        if (shape == ParticleEmitterShape.Sphere)
        {
            Vector3 p;
            do
            {
                p = new Vector3(NextSigned(), NextSigned(), NextSigned());
            }
            while (p.LengthSquared() > 1f);

            var l = p.Length();
            var dir = l > 1e-4f ? p / l : Vector3.UnitY;
            return (p * shapeRadius, dir);
        }

        var angle = Math.Clamp(shapeAngle, 0f, 90f) * (MathF.PI / 180f);
        // Uniform over the cap of directions within the angle.
        var cos = 1f - ((float)random.NextDouble() * (1f - MathF.Cos(angle)));
        var sin = MathF.Sqrt(Math.Max(0f, 1f - (cos * cos)));
        var phi = (float)random.NextDouble() * MathF.Tau;
        var direction = new Vector3(sin * MathF.Cos(phi), sin * MathF.Sin(phi), cos);
        var r = shapeRadius * MathF.Sqrt((float)random.NextDouble());
        var psi = (float)random.NextDouble() * MathF.Tau;
        return (new Vector3(r * MathF.Cos(psi), r * MathF.Sin(psi), 0f), direction);
    }

    private float NextSigned() => ((float)random!.NextDouble() * 2f) - 1f;
}
