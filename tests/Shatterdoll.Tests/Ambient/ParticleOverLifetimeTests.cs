using System.Numerics;
using Shatterdoll.Engine;

namespace Shatterdoll.Tests.Ambient;

public sealed class ParticleOverLifetimeTests
{
    [Fact]
    public void A_particle_is_blended_from_the_start_colour_and_size_to_the_end_ones_by_its_age()
    {
        using var world = new World();
        var smoke = new SceneObject(world, "Smoke");
        var emitter = smoke.AddComponent<ParticleEmitter>();
        emitter.playOnAwake = false;
        emitter.emissionRate = 0f;
        emitter.startColor = new Color(1f, 1f, 1f, 1f);
        emitter.startSize = 2f;
        var ageing = smoke.AddComponent<ParticleOverLifetime>();
        ageing.endColor = new Color(0f, 0.5f, 0f, 0f);
        ageing.endSize = 3f;
        world.RunFrame(0.1f);

        emitter.Emit(Vector3.Zero, Vector3.Zero, 2f, 1f, emitter.startColor);
        world.RunFrames(3, 0.1f);

        // Three tenths into its second of life (the particles move on after the blend, so it may
        // show the look of a frame before): about 0.7 of the way back from the end colour.
        var p = Assert.Single(emitter.LiveParticles.ToArray());
        Assert.InRange(p.Age, 0.29f, 0.31f);
        Assert.InRange(p.Color.R, 0.69f, 0.81f);
        Assert.InRange(p.Color.G, 0.84f, 0.91f);
        Assert.InRange(p.Color.A, 0.69f, 0.81f);
        Assert.InRange(p.Size, 2.39f, 3.21f);
    }
}
