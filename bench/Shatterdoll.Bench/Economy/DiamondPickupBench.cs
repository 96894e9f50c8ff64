using System.Numerics;
using BenchmarkDotNet.Attributes;
using Shatterdoll.Bench.Frames;
using Shatterdoll.Engine;

namespace Shatterdoll.Bench.Economy;

/// <summary>
/// One frame of a world holding a full diamond emitter (400 live diamonds of every age, the
/// emitter's maximum) with and without the pickup that pulls and collects them. The baseline row
/// is the same emitter without the pickup, so the ratio is the pickup's own cost: copying the
/// diamonds out, pulling those past 3 s, and writing them back in one batch. The emitter is
/// refilled before every frame, so every frame has the same work. Allocated bytes read zero.
/// </summary>
[MemoryDiagnoser]
public class DiamondPickupBench
{
    private const int Diamonds = 400;

    private readonly Particle[] seed = new Particle[Diamonds];
    private World plain = null!;
    private World pickup = null!;
    private ParticleEmitter plainEmitter = null!;
    private ParticleEmitter pickupEmitter = null!;

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(7);
        for (var i = 0; i < Diamonds; i++)
        {
            // Ages 0 to 3.5 s, far from the target: most drift, some are pulled, none arrive.
            var age = 3.5f * i / Diamonds;
            seed[i] = new Particle
            {
                Position = new Vector3(-40f + (random.NextSingle() * 10f), random.NextSingle() * 5f, random.NextSingle() * 5f),
                Velocity = new Vector3(random.NextSingle() - 0.5f, random.NextSingle(), 0f),
                StartLifetime = 5f,
                RemainingLifetime = 5f - age,
                Size = 0.3f,
                Color = Color.White,
            };
        }

        (plain, plainEmitter) = Build(withPickup: false);
        (pickup, pickupEmitter) = Build(withPickup: true);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        plain.Dispose();
        pickup.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void EmitterAlone()
    {
        plainEmitter.SetParticles(seed);
        plain.RunFrame(FrameWorlds.Frame);
    }

    [Benchmark]
    public void EmitterWithPickup()
    {
        pickupEmitter.SetParticles(seed);
        pickup.RunFrame(FrameWorlds.Frame);
    }

    private static (World World, ParticleEmitter Emitter) Build(bool withPickup)
    {
        var world = FrameWorlds.Empty(new ScriptedInput());
        var diamonds = new SceneObject(world, "DiamondParticleSystem");
        var emitter = diamonds.AddComponent<ParticleEmitter>();
        (emitter.playOnAwake, emitter.emissionRate, emitter.startLifetime, emitter.gravityModifier, emitter.maxParticles, emitter.simulationSpace) =
            (false, 0f, 5f, 0f, Diamonds, ParticleSimulationSpace.World);
        if (withPickup)
        {
            diamonds.AddComponent<AudioSource>().playOnAwake = false;
            diamonds.AddComponent<InterpolatedFixedParticlePosition>();
        }

        world.RunFrames(3, FrameWorlds.Frame);
        return (world, emitter);
    }
}
