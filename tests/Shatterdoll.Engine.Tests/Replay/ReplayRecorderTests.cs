using System.Numerics;
using Shatterdoll.Engine;

namespace Shatterdoll.Engine.Tests.Replay;

public sealed class ReplayRecorderTests : IDisposable
{
    private const float Step = 0.02f;
    private const int Cubes = 3_000;

    private readonly World world = new();

    public ReplayRecorderTests()
    {
        var eye = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
        eye.AddComponent<Camera>();
        eye.Node.Position = new Vector3(0f, 2f, -10f);
    }

    public void Dispose() => world.Dispose();

    public static TheoryData<string, ReplayBudget, int> Budgets => new()
    {
        // 3,001 renderers a frame: the renderer ring holds 13 frames of them.
        { "renderer ring", new ReplayBudget(100, 40_000, 200_000, 1 << 20, 5f), 40_000 / (Cubes + 1) },
        { "frame ring", new ReplayBudget(8, 400_000, 200_000, 1 << 20, 5f), 8 },
        // Frames 0.02 s apart, the newest and those at most 0.11 s before it.
        { "seconds", new ReplayBudget(100, 400_000, 200_000, 1 << 20, 0.11f), 6 },
        // The particle ring holds two frames of 2,000 particles.
        { "particle ring", new ReplayBudget(100, 400_000, 4_000, 1 << 20, 5f), 2 },
        // The rebuilt mesh's older versions may take no memory: only the newest frame can stay.
        { "mesh allowance", new ReplayBudget(100, 400_000, 200_000, 0, 5f), 1 },
        // A frame with more renderers than the whole ring keeps what fits.
        { "one frame too big", new ReplayBudget(100, 1_000, 200_000, 1 << 20, 5f), 1 },
    };

    [Theory]
    [MemberData(nameof(Budgets))]
    public void WithThousandsOfRenderersAndAMeshRebuiltEveryFrameTheBufferKeepsToItsBudget(string limit, ReplayBudget budget, int frames)
    {
        var recorder = world.AddSystem(new ReplayRecorder { Budget = budget, Recording = true });
        var rebuilt = Renderer("rebuilt", Quad(0f));
        var cubes = Enumerable.Range(0, Cubes).Select(i => Renderer($"cube {i}", Primitives.CreateCube(new Color(i % 7 / 7f, 0.5f, 0.5f)))).ToList();
        var sparks = new SceneObject("Sparks").AddComponent<ParticleEmitter>();
        sparks.simulationSpace = ParticleSimulationSpace.World;
        sparks.Stop(clear: true);
        sparks.maxParticles = 2_000;
        sparks.SetParticles(Enumerable.Repeat(new Particle(), 2_000).ToArray());

        for (var f = 0; f < 60; f++)
        {
            // Rebuilt with new arrays every frame, as a voxel part losing voxels is.
            var mesh = rebuilt.GetComponent<MeshHolder>()!.mesh!;
            mesh.SetGeometry([.. Quad(f).Vertices], new Vector3[4], new Color[4], new Vector2[4], [0, 1, 2, 0, 2, 3], default, IndexFormat.UInt16);
            cubes[f].Node.Position += Vector3.UnitY;
            world.RunFrame(Step);

            Assert.True(recorder.FrameCount <= budget.Frames, limit);
            Assert.True(recorder.RendererRecords <= budget.Renderers, limit);
            Assert.True(recorder.ParticleRecords <= budget.Particles, limit);
            Assert.True(recorder.KeptMeshBytes <= budget.MeshBytes, limit);
            Assert.True(recorder.HeldBytes <= budget.TotalBytes, limit);
        }

        Assert.Equal(frames, recorder.FrameCount);
        var newest = recorder.Frame(recorder.FrameCount - 1);
        Assert.Equal(Math.Min(Cubes + 1, budget.Renderers), newest.RendererCount);
        Assert.Equal(Math.Min(2_000, budget.Particles), newest.ParticleCount);
        Assert.Equal(newest.RendererCount < Cubes + 1, recorder.DroppedRecords > 0);
        // One version of the rebuilt mesh a frame held, and the one shared cube shape.
        Assert.InRange(recorder.MeshVersions, 1, recorder.FrameCount + 1);
        Assert.True(rebuilt.GetComponent<MeshHolder>()!.mesh!.IsKept);

        recorder.Release();
        Assert.Equal(0, recorder.FrameCount);
        Assert.Equal(0, recorder.MeshVersions);
        Assert.Equal(0, recorder.HeldBytes);
        Assert.False(rebuilt.GetComponent<MeshHolder>()!.mesh!.IsKept);
    }

    [Fact]
    public void RecordingAFrameAllocatesNothingOnceTheRingsExist()
    {
        var recorder = world.AddSystem(new ReplayRecorder { Budget = new ReplayBudget(64, 100_000, 1_000, 1 << 20, 5f), Recording = true });
        for (var i = 0; i < 500; i++)
        {
            Renderer($"cube {i}", Primitives.CreateCube(Color.Red));
        }

        Renderer("part", Quad(0f));
        world.RunFrames(3, Step);

        // Past a whole turn of the frame ring first, so dropping old frames has happened before we count.
        for (var i = 0; i < 200; i++)
        {
            recorder.RecordFrame();
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            recorder.RecordFrame();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void TheStageShowsEachFrameAsItWasDrawnWithTheMeshVersionsOfThen()
    {
        var recorder = world.AddSystem(new ReplayRecorder { Recording = true });
        var part = Renderer("part", Quad(0f));
        var mesh = part.GetComponent<MeshHolder>()!.mesh!;
        var material = new Material("skin");
        part.GetComponent<MeshRenderer>()!.material = material;
        part.GetComponent<MeshRenderer>()!.shadowCastingMode = ShadowCastingMode.TwoSided;
        var debris = Renderer("debris", Primitives.CreateCube(new Color(1f, 0f, 0f)));
        debris.Node.LocalScale = new Vector3(0.15f);
        var blood = new SceneObject("Blood").AddComponent<ParticleEmitter>();
        blood.Stop(clear: true);
        blood.Node.Position = new Vector3(0f, 1f, 0f);
        blood.Emit(new Vector3(0f, 0.5f, 0f), Vector3.Zero, 0.1f, 10f, new Color(0.8f, 0f, 0f));
        var flash = new SceneObject("Flash").AddComponent<Light>();
        flash.type = LightType.Point;
        flash.intensity = 2f;
        flash.Node.Position = new Vector3(0f, 3f, 0f);

        world.RunFrame(Step);                                   // frame 0: the whole part, debris, one drop
        mesh.SetGeometry([.. Quad(5f).Vertices], new Vector3[4], new Color[4], new Vector2[4], [0, 1, 2, 0, 2, 3], default, IndexFormat.UInt16);
        part.Node.Position = new Vector3(1f, 0f, 0f);
        world.Destroy(debris);
        blood.Clear();
        flash.Enabled = false;
        world.RunFrame(Step);                                   // frame 1: the part rebuilt and moved, the debris gone
        world.RunFrame(Step);                                   // frame 2: the same

        using var stage = new ReplayStage(world);
        stage.Show(recorder, 0);
        Assert.Equal(2, stage.RendererCount);
        var shownPart = stage.Renderers.Single(r => r.Mesh!.SharedShape is null);
        Assert.NotSame(mesh, shownPart.Mesh);
        Assert.Equal(Quad(0f).Vertices, shownPart.Mesh!.Vertices);
        Assert.Equal(Vector3.Zero, shownPart.Node.Position);
        Assert.Same(material, shownPart.material);
        Assert.Equal(ShadowCastingMode.TwoSided, shownPart.shadowCastingMode);
        var shownCube = stage.Renderers.Single(r => r.Mesh!.SharedShape is not null);
        Assert.Same(Primitives.CubeMesh(), shownCube.Mesh!.SharedShape);
        Assert.Equal(new Color(1f, 0f, 0f), shownCube.Mesh.ShapeColor);
        Assert.Equal(new Vector3(0.15f), shownCube.Node.LocalScale);
        var drop = Assert.Single(stage.Particles.ToArray());
        Assert.Equal(new Vector3(0f, 1.5f, 0f), drop.Position);
        Assert.Equal(0.8f, drop.Color.R, 2);
        var shownFlash = Assert.Single(stage.World.GetSystem<RenderSystem>()!.Lights);
        Assert.Equal((LightType.Point, 2f, new Vector3(0f, 3f, 0f)), (shownFlash.type, shownFlash.intensity, shownFlash.Node.Position));

        // Half way to the next frame: the part that is in both moves half way; the debris, gone by
        // then, stays where it was; what is drawn is still frame 0's.
        stage.Show(recorder, 0, 0.5f);
        Assert.Equal(new Vector3(0.5f, 0f, 0f), stage.Renderers.Single(r => r.Mesh!.SharedShape is null).Node.Position);
        Assert.Equal(Quad(0f).Vertices, stage.Renderers.Single(r => r.Mesh!.SharedShape is null).Mesh!.Vertices);
        Assert.Equal(Vector3.Zero, stage.Renderers.Single(r => r.Mesh!.SharedShape is not null).Node.Position);

        stage.Show(recorder, 2);
        // Unchanged since: the live mesh itself, so nothing is uploaded twice.
        Assert.Same(mesh, Assert.Single(stage.Renderers).Mesh);
        Assert.Equal(new Vector3(1f, 0f, 0f), stage.Renderers[0].Node.Position);
        Assert.Empty(stage.Particles.ToArray());
        Assert.Empty(stage.World.GetSystem<RenderSystem>()!.Lights);

        // The stage is a world of its own: the live one stays current and keeps its renderers.
        Assert.Same(world, World.Current);
        Assert.Single(world.GetSystem<RenderSystem>()!.Renderers);
    }

    private static SceneObject Renderer(string name, Mesh mesh)
    {
        var o = new SceneObject(name);
        o.AddComponent<MeshHolder>().mesh = mesh;
        o.AddComponent<MeshRenderer>();
        return o;
    }

    private static Mesh Quad(float x)
    {
        var mesh = new Mesh("quad");
        mesh.SetGeometry(
            [new(x, 0f, 0f), new(x, 1f, 0f), new(x + 1f, 1f, 0f), new(x + 1f, 0f, 0f)],
            new Vector3[4], new Color[4], new Vector2[4], [0, 1, 2, 0, 2, 3], default, IndexFormat.UInt16);
        return mesh;
    }
}
