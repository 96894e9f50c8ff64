/*
 * Checks how a ParticleEmitter gives birth to, ages, moves and removes its particles, and how
 * limits from a scene document are applied. A test sets up an emitter, usually through
 * MakeEmitter, then advances the world by a fixed number of frames of fixed length, so the
 * expected counts and positions follow from plain arithmetic. The scene objects are never handed
 * the world, yet its frames drive them, so the world field has to exist before a test builds
 * anything.
 */
using System.Numerics;
using Shatterdoll.Engine;

namespace Shatterdoll.Engine.Tests.Particles;

public sealed class ParticleEmitterTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so every test gets a fresh world and
    /// Dispose ends it afterwards.
    /// </summary>
    private readonly World world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void ParticlesLiveTheirLifetimeAndNoLonger()
    {
        var emitter = MakeEmitter();
        emitter.startLifetime = 1f;
        emitter.Emit(3);
        // This fourth particle lives 0.5 s, the others 1 s. A particle goes on the frame where its
        // age reaches its lifetime: three are left at 0.5 s, still three at 0.75 s and none at 1
        // s. Steps of 0.25 add up exactly in floating point.
        emitter.Emit(Vector3.Zero, Vector3.Zero, 1f, 0.5f, Color.Red);

        world.RunFrames(2, 0.25f);
        Assert.Equal(3, emitter.ParticleCount);
        Assert.All(emitter.LiveParticles.ToArray(), p => Assert.Equal(0.5f, p.Age, 4));
        world.RunFrames(1, 0.25f);
        Assert.Equal(3, emitter.ParticleCount);
        world.RunFrames(1, 0.25f);
        Assert.Equal(0, emitter.ParticleCount);
    }

    [Fact]
    public void CountsAndRatesFromADocumentAreBoundedWithAWarningNamingTheField()
    {
        const string scene = """
            { "objects": [ { "name": "Blood", "components": [ { "type": "ParticleEmitter", "settings": {
                "maxParticles": 2147483647, "burstCount": 2147483647, "emissionRate": 1e30, "startLifetime": 60 } } ] } ] }
            """;
        // Recording has to begin before the scene is loaded, because the warnings come from the
        // load.
        using var log = Log.Record();

        var emitter = ContentLoader.LoadScene(world, scene, "scenes/Attack.json")[0].GetComponent<ParticleEmitter>()!;
        world.RunFrames(3, 0.1f);

        // The rate is a float; the float nearest 1e30, written out with double precision, gives
        // the long number in the last message.
        Assert.Equal(
            [
                "scenes/Attack.json: Blood: ParticleEmitter.maxParticles: 2147483647 is more than the most it takes, 100000; using 100000",
                "scenes/Attack.json: Blood: ParticleEmitter.burstCount: 2147483647 is more than the most it takes, 100000; using 100000",
                "scenes/Attack.json: Blood: ParticleEmitter.emissionRate: 1.0000000150474662E+30 is more than the most it takes, 100000; using 100000",
            ],
            log.Warnings);
        // The 60 s lifetime keeps particles from expiring during these 0.3 s. The capped rate
        // alone would bring about 30,000 by now, so the burst must have supplied the rest.
        Assert.Equal((ParticleEmitter.MaxParticlesLimit, ParticleEmitter.MaxParticlesLimit), (emitter.maxParticles, emitter.ParticleCount));
    }

    [Fact]
    public void EmittingStopsAtTheMaximumCount()
    {
        var emitter = MakeEmitter();
        emitter.maxParticles = 10;
        emitter.Emit(4);
        // Only 6 of these 50 fit beside the 4 already there; the surplus is dropped without an
        // error.
        emitter.Emit(50);
        Assert.Equal(10, emitter.ParticleCount);

        emitter.emissionRate = 100f;
        emitter.Play();
        world.RunFrames(10, 0.1f);
        Assert.Equal(10, emitter.ParticleCount);
    }

    [Fact]
    public void PlayingEmitsAtTheRateUntilStopped()
    {
        var emitter = MakeEmitter();
        emitter.emissionRate = 10f;
        emitter.burstCount = 3;
        emitter.Play();
        // The burst comes out inside Play itself, before any frame has run.
        Assert.Equal(3, emitter.ParticleCount);
        // At 10 a second a 0.02 s frame is worth 0.2 of a particle, so the fraction must carry
        // over between frames: 50 frames make 1 s and 10 births, on top of the burst of 3.
        world.RunFrames(50, 0.02f);
        Assert.Equal(13, emitter.ParticleCount);

        emitter.Stop();
        world.RunFrames(10, 0.1f);
        // Stop ends births only; those alive stay until they expire or Clear removes them.
        Assert.Equal(13, emitter.ParticleCount);
        emitter.Clear();
        Assert.Equal(0, emitter.ParticleCount);
    }

    [Fact]
    public void WorldSpaceParticlesStayPutWhileLocalOnesMoveWithTheEmitter()
    {
        // This local hides the world field, which is why the frames below are run through
        // this.world.
        var world = MakeEmitter(ParticleSimulationSpace.World);
        var local = MakeEmitter(ParticleSimulationSpace.Local);
        foreach (var e in new[] { world, local })
        {
            e.Node.Position = new Vector3(5f, 0f, 0f);
            e.Node.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
            e.shape = ParticleEmitterShape.Cone;
            // Zero radius and zero angle take the spread out of the cone, so place and direction
            // of birth are known exactly.
            e.shapeRadius = 0f;
            e.shapeAngle = 0f;
            e.startSpeed = 2f;
            e.Emit(1);
        }

        // Born at the emitter, flying along its forward axis (world +x after the quarter turn).
        var w = world.LiveParticles[0];
        Assert.True(Vector3.Distance(new Vector3(5f, 0f, 0f), w.Position) < 1e-5f);
        Assert.True(Vector3.Distance(new Vector3(2f, 0f, 0f), w.Velocity) < 1e-5f);
        var l = local.LiveParticles[0];
        Assert.Equal(Vector3.Zero, l.Position);
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, 2f), l.Velocity) < 1e-5f);

        // The node moves but keeps its quarter turn. After 0.5 s at speed 2 the world particle has
        // gone from x = 5 to 6. The local one is at (0, 0, 1) in the node's space, which turns to
        // (1, 0, 0) and shifts to (1, 10, 0).
        world.Node.Position = local.Node.Position = new Vector3(0f, 10f, 0f);
        this.world.RunFrames(2, 0.25f);
        Assert.True(Vector3.Distance(new Vector3(6f, 0f, 0f), world.LiveParticles[0].Position) < 1e-4f);
        var seen = local.Node.TransformPoint(local.LiveParticles[0].Position);
        Assert.True(Vector3.Distance(new Vector3(1f, 10f, 0f), seen) < 1e-4f, seen.ToString());
    }

    [Fact]
    public void GravityModifierScalesTheFall()
    {
        var emitter = MakeEmitter(ParticleSimulationSpace.World);
        emitter.gravityModifier = 2f;
        emitter.Emit(Vector3.Zero, Vector3.Zero, 1f, 10f, Color.White);
        world.RunFrames(4, 0.25f);
        // One second at twice 9.81 gives -19.62; the 10 s lifetime keeps the particle alive to be
        // read.
        Assert.Equal(-2f * 9.81f, emitter.LiveParticles[0].Velocity.Y, 3);
    }

    [Fact]
    public void ParticlesRoundTripThroughGetAndSet()
    {
        var emitter = MakeEmitter();
        emitter.maxParticles = 4;
        var written = Enumerable.Range(0, 6).Select(i => new Particle
        {
            Position = new Vector3(i, 0f, 0f),
            Velocity = Vector3.Zero,
            Color = new Color(i / 10f, 0f, 0f),
            Size = i,
            RemainingLifetime = i == 2 ? 0f : 3f,
            StartLifetime = 4f,
        }).ToArray();

        // Six are offered to an emitter that holds four, so the first four are kept. Number 2,
        // with no lifetime left, still counts until a step runs.
        emitter.SetParticles(written);
        Assert.Equal(4, emitter.ParticleCount);
        var read = new Particle[emitter.maxParticles];
        Assert.Equal(4, emitter.GetParticles(read));
        Assert.Equal(written.Take(4), read);
        // Age is the start lifetime less what remains: 4 - 3 = 1.
        Assert.Equal(1f, read[0].Age);
        Assert.Equal(2, emitter.GetParticles(read.AsSpan(0, 2)));

        // The one whose lifetime was set to zero disappears at the next step; order is kept.
        world.RunFrame(0.1f);
        // GetParticles fills only as many slots as it returns, so the fourth slot is stale now and
        // Take(3) leaves it out.
        Assert.Equal(3, emitter.GetParticles(read));
        Assert.Equal([0f, 1f, 3f], read.Take(3).Select(p => p.Position.X));
    }

    [Fact]
    public void ParticlesMadeWithTheirConstructorLiveUntilReplacedButDefaultOnesDie()
    {
        var emitter = MakeEmitter();
        // The constructor supplies white, size 1 and a lifetime that outlasts these 10 s, while
        // default skips it and leaves every field zero, so that particle dies at the first step.
        emitter.SetParticles([new Particle { Position = Vector3.UnitX }, default]);
        world.RunFrames(100, 0.1f);
        var p = Assert.Single(emitter.LiveParticles.ToArray());
        Assert.Equal(Vector3.UnitX, p.Position);
        Assert.Equal(Color.White, p.Color);
        Assert.Equal(1f, p.Size);
    }

    [Fact]
    public void PlayOnAwakeDecidesWhetherAnEnabledEmitterStartsByItself()
    {
        var quiet = MakeEmitter();
        Assert.False(quiet.IsPlaying);

        var obj = new SceneObject("auto");
        // Kept inactive until the rate is set, because activation is the moment the emitter
        // decides whether to play.
        obj.SetActive(false);
        var auto = obj.AddComponent<ParticleEmitter>();
        auto.emissionRate = 10f;
        Assert.False(auto.IsPlaying);
        obj.SetActive(true);
        Assert.True(auto.IsPlaying);
        world.RunFrames(10, 0.1f);
        Assert.Equal(10, auto.ParticleCount);
    }

    private ParticleEmitter MakeEmitter(ParticleSimulationSpace space = ParticleSimulationSpace.Local)
    {
        var obj = new SceneObject("emitter");
        // The object stays inactive while the settings go in; otherwise the emitter could start
        // before playOnAwake is turned off. With a rate of 0 as well, particles appear only when a
        // test asks for them.
        obj.SetActive(false);
        var e = obj.AddComponent<ParticleEmitter>();
        e.playOnAwake = false;
        e.emissionRate = 0f;
        e.simulationSpace = space;
        obj.SetActive(true);
        return e;
    }
}
