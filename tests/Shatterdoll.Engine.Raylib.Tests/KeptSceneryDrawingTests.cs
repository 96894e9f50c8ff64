using System.Numerics;
using Shatterdoll.Engine;
using Shatterdoll.Engine.Raylib;

namespace Shatterdoll.Engine.Raylib.Tests;

/// <summary>
/// The still scenery kept between frames (merged meshes, its own shadow map, a kept picture) must
/// look exactly like the level drawn whole, moving casters' shadows on it included.
/// </summary>
public sealed class KeptSceneryDrawingTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [WindowTheory]
    [InlineData(GraphicsQuality.Low)]
    [InlineData(GraphicsQuality.Medium)]
    [InlineData(GraphicsQuality.High)]
    public void TheKeptSceneryLooksLikeTheWholeLevelWhileACasterMovesOverIt(GraphicsQuality quality)
    {
        using var world = Yard(quality, out var backend, out var camera);
        // Scenery: the floor, a pillar that shadows it, and a crate at rest on a body.
        Box(world, new Vector3(-2.5f, 1f, 1.5f), new Vector3(0.6f, 2f, 0.6f), new Color(0.7f, 0.3f, 0.2f));
        Box(world, new Vector3(2.5f, 0.4f, 2f), new Vector3(0.8f), new Color(0.4f, 0.5f, 0.8f)).AddComponent<RigidBody>().IsKinematic = true;
        // Moving: a block that slides across the floor each frame.
        var mover = Box(world, new Vector3(0.5f, 1f, -0.5f), new Vector3(1f, 2f, 1f), new Color(0.2f, 0.7f, 0.3f));

        void Step(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                mover.Node.Position += new Vector3(0.02f, 0f, 0f);
                world.RunFrame(0.02f);
            }
        }

        Step(StaticScenery.SettleFrames + 5);
        var pictures = backend.SceneryPictureDraws;
        var staticMaps = backend.StaticShadowMapDraws;
        var maps = backend.ShadowMapDraws;
        Step(5);
        Assert.True(pictures > 0, "the kept picture was never drawn");
        // The mover redraws the frame's shadow map; the scenery's map and picture stay as they are.
        Assert.Equal(pictures, backend.SceneryPictureDraws);
        Assert.Equal(staticMaps, backend.StaticShadowMapDraws);
        if (quality != GraphicsQuality.Low)
        {
            Assert.Equal(maps + 5, backend.ShadowMapDraws);
        }

        // A jump: where the block and its shadow were, the picture shows again.
        mover.Node.Position += new Vector3(-1.5f, 0f, 1f);
        Step(1);
        var kept = Shot(backend, $"kept-{quality}.png");
        backend.KeepStillScenery = false;
        var whole = Shot(backend, $"whole-{quality}.png");
        var (differing, total) = Differing(kept, whole);
        Assert.True(differing < total / 2000, $"{differing} of {total} pixels differ between the kept scenery and the whole level");
        // The mover is drawn alike on both paths: around it every pixel must show a colour the
        // other path has within a pixel, so a frame copied in soft (a blend of neighbours) shows.
        var (lo, hi) = ScreenBox(camera, mover);
        var soft = 0;
        for (var y = lo.Y; y <= hi.Y; y++)
        {
            for (var x = lo.X; x <= hi.X; x++)
            {
                soft += Near(kept, x, y, whole) ? 0 : 1;
            }
        }

        Assert.True(soft < 60, $"{soft} pixels of the moving block differ between the two paths");

        // The scenery changes (a hit recolours the pillar): its picture is drawn again and shows it.
        backend.KeepStillScenery = true;
        Step(StaticScenery.SettleFrames + 2);
        pictures = backend.SceneryPictureDraws;
        var pillar = world.Find("box 1")!.GetComponent<MeshHolder>()!.mesh!;
        pillar.Colors = Enumerable.Repeat(Color.White, pillar.VertexCount).ToArray();
        // The frame of the change draws the level whole; the next, unchanged, draws the picture.
        Step(1);
        Assert.Equal(pictures, backend.SceneryPictureDraws);
        Step(1);
        Assert.Equal(pictures + 1, backend.SceneryPictureDraws);
        kept = Shot(backend, $"kept-hit-{quality}.png");
        backend.KeepStillScenery = false;
        whole = Shot(backend, $"whole-hit-{quality}.png");
        (differing, total) = Differing(kept, whole);
        Assert.True(differing < total / 2000, $"{differing} of {total} pixels differ after the hit");
    }

    [WindowTheory]
    [InlineData(GraphicsQuality.Medium)]
    [InlineData(GraphicsQuality.High)]
    public void AFrameInWhichNothingMovedIsCopiedAgainAndEveryChangeDrawsItAnew(GraphicsQuality quality)
    {
        using var world = Yard(quality, out var backend, out _);
        var mover = Box(world, new Vector3(0.5f, 1f, -0.5f), new Vector3(1f, 2f, 1f), new Color(0.2f, 0.7f, 0.3f));
        var renderer = mover.GetComponent<MeshRenderer>()!;
        renderer.material = new Material("mover");
        // Casting no shadow, it leaves the shadow maps alone: only the frame's own record of it
        // can tell that it changed.
        renderer.shadowCastingMode = ShadowCastingMode.Off;
        for (var i = 0; i < StaticScenery.SettleFrames + 5; i++)
        {
            // Moving a little each frame keeps it out of the still scenery.
            mover.Node.Position += new Vector3(0.02f, 0f, 0f);
            world.RunFrame(0.02f);
        }

        // From here it sways as the idle figure does, by a few hundredths of a pixel each frame
        // (and so never joins the still scenery): no change to draw.
        var frames = 0;
        void Sway(int count)
        {
            for (var i = 0; i < count; i++, frames++)
            {
                mover.Node.Position += new Vector3(frames % 2 == 0 ? 0.0005f : -0.0005f, 0f, 0f);
                world.RunFrame(0.02f);
            }
        }

        Sway(2);
        var draws = backend.FrameDraws;
        // Long past the idle sweep: the mover's mesh is shown though not drawn, and stays uploaded
        // beside the floor's merged one (the floor's own goes).
        Sway(200);
        Assert.Equal((draws, 2), (backend.FrameDraws, backend.UploadedMeshCount));
        AssertLooksWhole($"still-{quality}");

        Action[] changes =
        [
            () => mover.Node.Position += new Vector3(0.05f, 0f, 0f),
            () => mover.Node.Rotation = Rotation.LookRotation(new Vector3(0.05f, 0f, 1f)),
            () => renderer.material!.color = new Color(0.9f, 0.2f, 0.2f),
            () => renderer.GetComponent<MeshHolder>()!.mesh!.Colors = Enumerable.Repeat(new Color(0.2f, 0.2f, 0.9f), 24).ToArray(),
            () => renderer.Enabled = false,
        ];
        for (var c = 0; c < changes.Length; c++)
        {
            changes[c]();
            Sway(4);
            Assert.True(draws + 1 == backend.FrameDraws, $"change {c}: {backend.FrameDraws - draws} frames drawn, not 1");
            AssertLooksWhole($"change-{c}-{quality}");
        }

        void AssertLooksWhole(string name)
        {
            var kept = Shot(backend, $"kept-{name}.png");
            backend.KeepStillScenery = false;
            var whole = Shot(backend, $"whole-{name}.png");
            backend.KeepStillScenery = true;
            var (differing, total) = Differing(kept, whole);
            Assert.True(differing < total / 2000, $"{name}: {differing} of {total} pixels differ between the kept frame and the whole level");
            // Turned off and on, the scenery settles and is merged again, and its picture drawn.
            Sway(StaticScenery.SettleFrames + 3);
            draws = backend.FrameDraws;
        }
    }

    [WindowTheory]
    [InlineData(GraphicsQuality.Medium)]
    [InlineData(GraphicsQuality.High)]
    public void AShakenCameraShiftsTheKeptPictureInsteadOfDrawingTheLevelAgain(GraphicsQuality quality)
    {
        using var world = Yard(quality, out var backend, out var camera);
        camera.ShakeFocusDistance = 9f;
        // On a turned rig, as in the levels: taking a jolt off a world position there does not
        // give back the resting place bit for bit.
        var rig = new SceneObject(world, "rig");
        rig.Node.SetPositionAndRotation(new Vector3(0.3f, 0.7f, -0.2f), Rotation.LookRotation(new Vector3(0.3f, -0.1f, 1f)));
        camera.Node.SetParent(rig.Node);
        Box(world, new Vector3(-1.5f, 1f, 1.5f), new Vector3(0.6f, 2f, 0.6f), new Color(0.7f, 0.3f, 0.2f));
        Box(world, new Vector3(1.5f, 1f, 0.5f), new Vector3(0.6f, 2f, 0.6f), new Color(0.2f, 0.4f, 0.8f));
        world.RunFrames(StaticScenery.SettleFrames + 5, 0.02f);
        var resting = Shot(backend, $"resting-{quality}.png");
        var (pictures, wholes) = (backend.SceneryPictureDraws, backend.WholeLevelDraws);

        // A jolt as the game's camera shake gives one: the node moved, the offset told.
        var rest = camera.Node.LocalPosition;
        camera.ShakeRestLocalPosition = rest;
        var jolt = new Vector3(0.25f, 0.2f, 0f);
        foreach (var step in new[] { 0.9f, 1.1f, 1f })
        {
            camera.Node.LocalPosition = rest + Vector3.Transform(jolt * step, Quaternion.Inverse(rig.Node.Rotation));
            camera.ShakeOffset = camera.Node.Position - rig.Node.TransformPoint(rest);
            world.RunFrames(1, 0.02f);
        }

        Assert.Equal((pictures, wholes), (backend.SceneryPictureDraws, backend.WholeLevelDraws));
        var shifted = Shot(backend, $"shifted-{quality}.png");
        backend.KeepStillScenery = false;
        var whole = Shot(backend, $"shaken-whole-{quality}.png");

        // The shifted picture is close to the shaken view drawn whole, and closer than the resting one.
        var (byShift, total) = Differing(shifted, whole);
        var (byRest, _) = Differing(resting, whole);
        Assert.True(byShift < total / 50, $"{byShift} of {total} pixels differ between the shifted picture and the shaken view ({byRest} unshifted)");
        Assert.True(byShift * 3 < byRest, $"the shift does not follow the jolt: {byShift} pixels off against {byRest} unshifted");
    }

    [WindowTheory]
    [InlineData(GraphicsQuality.Medium)]
    [InlineData(GraphicsQuality.High)]
    public void WhenOneOfTwoMoversChangesOnlyThePartRoundItAndItsShadowIsDrawnAgain(GraphicsQuality quality)
    {
        using var world = Yard(quality, out var backend, out _);
        // The post's shadow falls on the floor and on the crate behind it.
        var post = Box(world, new Vector3(-0.5f, 1f, 0f), new Vector3(0.6f, 2f, 0.6f), new Color(0.2f, 0.7f, 0.3f));
        var crate = Box(world, new Vector3(0.6f, 0.6f, 0.8f), new Vector3(0.8f, 1.2f, 0.8f), new Color(0.8f, 0.6f, 0.3f));
        var crateLook = crate.GetComponent<MeshRenderer>()!.material = new Material("crate") { color = new Color(0.9f, 0.9f, 0.9f) };
        var frames = 0;
        void Sway(int count)
        {
            for (var i = 0; i < count; i++, frames++)
            {
                // A few hundredths of a pixel: both stay out of the still scenery and need no drawing.
                var step = new Vector3(frames % 2 == 0 ? 0.0005f : -0.0005f, 0f, 0f);
                post.Node.Position += step;
                crate.Node.Position += step;
                world.RunFrame(0.02f);
            }
        }

        Sway(StaticScenery.SettleFrames + 5);
        Action[] changes =
        [
            // A few pixels and shadow-map texels.
            () => post.Node.Position += new Vector3(0.05f, 0f, 0.03f),
            // A jump: where the post and its shadow were, the picture and the crate show again.
            () => post.Node.Position += new Vector3(-1f, 0f, -0.6f),
            // Back into the crate's light, turned.
            () => post.Node.SetPositionAndRotation(new Vector3(-0.4f, 1f, 0.1f), Rotation.Euler(0f, 30f, 0f)),
            () => crateLook.color = new Color(0.3f, 0.3f, 0.9f),
        ];
        for (var c = 0; c < changes.Length; c++)
        {
            var (draws, parts) = (backend.FrameDraws, backend.PartFrameDraws);
            changes[c]();
            Sway(4);
            Assert.True((draws + 1, parts + 1) == (backend.FrameDraws, backend.PartFrameDraws), $"change {c}: {backend.FrameDraws - draws} frames drawn, {backend.PartFrameDraws - parts} in part, not 1 in part");
            var kept = Shot(backend, $"part-kept-{c}-{quality}.png");
            backend.KeepStillScenery = false;
            var whole = Shot(backend, $"part-whole-{c}-{quality}.png");
            backend.KeepStillScenery = true;
            var (differing, total) = Differing(kept, whole);
            Assert.True(differing < total / 2000, $"change {c}: {differing} of {total} pixels differ between the kept frame drawn in part and the whole level");
            Sway(StaticScenery.SettleFrames + 3);
        }
    }

    [WindowTheory]
    [InlineData(GraphicsQuality.Medium)]
    [InlineData(GraphicsQuality.High)]
    public void CastersDriftingApartShareTheShadowMapsTheFasterOneAsksFor(GraphicsQuality quality)
    {
        using var world = Yard(quality, out var backend, out _);
        var post = Box(world, new Vector3(-0.8f, 1f, 0f), new Vector3(0.6f, 2f, 0.6f), new Color(0.2f, 0.7f, 0.3f));
        var crate = Box(world, new Vector3(0.8f, 0.6f, 0.8f), new Vector3(0.8f, 1.2f, 0.8f), new Color(0.8f, 0.6f, 0.3f));
        var frames = 0;
        // Each frame the crate drifts by 0.7 thousandths and the post by `postDrift` (on top of a
        // sway of half a thousandth to and fro that keeps it out of the still scenery).
        int MapsOver(int count, float postDrift)
        {
            var maps = backend.ShadowMapDraws;
            for (var i = 0; i < count; i++, frames++)
            {
                var sway = new Vector3(frames % 2 == 0 ? 0.0005f : -0.0005f, 0f, 0f);
                post.Node.Position += sway + new Vector3(postDrift, 0f, 0f);
                crate.Node.Position += new Vector3(0.0007f, 0f, 0f);
                world.RunFrame(0.02f);
            }

            return backend.ShadowMapDraws - maps;
        }

        MapsOver(StaticScenery.SettleFrames + 5, 0f);
        var crateAlone = MapsOver(120, 0f);
        // The post drifting too, slower, crosses the stillness allowance at other frames than the
        // crate: drawn anew with the crate each time, it never asks for a map of its own.
        var both = MapsOver(120, 0.0005f);
        Assert.True(crateAlone >= 4, $"the crate's drift drew {crateAlone} maps: too few to tell");
        Assert.True(both <= crateAlone + 2, $"{both} maps drawn with both drifting against {crateAlone} for the crate alone");
    }

    [WindowTheory]
    [InlineData(GraphicsQuality.Medium)]
    [InlineData(GraphicsQuality.High)]
    public void ParticlesOverTheKeptFrameAreHiddenWhereTheLevelIsNearerAndShakeWithIt(GraphicsQuality quality)
    {
        using var world = Yard(quality, out var backend, out var camera);
        camera.ShakeFocusDistance = 9f;
        var mover = Box(world, new Vector3(0.5f, 1f, -0.5f), new Vector3(1f, 2f, 1f), new Color(0.2f, 0.7f, 0.3f));
        var emitter = new SceneObject(world, "sparks").AddComponent<ParticleEmitter>();
        emitter.playOnAwake = false;
        emitter.emissionRate = 0f;
        emitter.simulationSpace = ParticleSimulationSpace.World;
        var frames = 0;
        void Sway(int count)
        {
            for (var i = 0; i < count; i++, frames++)
            {
                mover.Node.Position += new Vector3(frames % 2 == 0 ? 0.0005f : -0.0005f, 0f, 0f);
                world.RunFrame(0.02f);
            }
        }

        Sway(StaticScenery.SettleFrames + 5);
        // In front of the block, behind it, and half under the floor: a dot drawn without the
        // level's depth shows whole where it should be hidden.
        emitter.Emit(new Vector3(0.3f, 1.3f, -1.8f), new Vector3(1.5f, 0f, 0f), 0.5f, 100f, new Color(1f, 0.2f, 0.2f));
        emitter.Emit(new Vector3(0.5f, 1f, 0.6f), new Vector3(0f, 0.5f, 0f), 0.6f, 100f, new Color(0.1f, 0.2f, 1f));
        emitter.Emit(new Vector3(-2f, 0f, 1f), new Vector3(0f, 0f, 1f), 1f, 100f, new Color(1f, 1f, 0.2f));
        Sway(2);
        var (draws, wholes) = (backend.FrameDraws, backend.WholeLevelDraws);
        Sway(10);
        // Only the dots move: the frame under them holds.
        Assert.Equal((draws, wholes), (backend.FrameDraws, backend.WholeLevelDraws));

        var kept = Shot(backend, $"sparks-kept-{quality}.png");
        backend.KeepStillScenery = false;
        var whole = Shot(backend, $"sparks-whole-{quality}.png");
        backend.KeepStillScenery = true;
        var (differing, total) = Differing(kept, whole);
        Assert.True(differing < total / 2000, $"{differing} of {total} pixels differ between particles over the kept frame and the whole level");

        // Shaken, the dots move with the shifted picture, hidden where they were.
        Sway(StaticScenery.SettleFrames + 3);
        emitter.SetParticles(Frozen(emitter));
        Sway(1);
        var resting = Shot(backend, $"sparks-resting-{quality}.png");
        var rest = camera.Node.LocalPosition;
        camera.ShakeRestLocalPosition = rest;
        camera.Node.LocalPosition = rest + new Vector3(0.06f, 0.05f, 0f);
        camera.ShakeOffset = camera.Node.Position - rest;
        world.RunFrames(1, 0.02f);
        var shaken = Shot(backend, $"sparks-shaken-{quality}.png");
        var (shift, off) = BestShift(resting, shaken, 8);
        Assert.True(shift != (0, 0), "the shaken frame did not move");
        Assert.True(off < 40, $"{off} pixels of the shaken frame differ from the resting one moved by {shift}");
    }

    // The live particles, standing still from now on.
    private static Particle[] Frozen(ParticleEmitter emitter)
    {
        var particles = new Particle[emitter.ParticleCount];
        emitter.GetParticles(particles);
        for (var i = 0; i < particles.Length; i++)
        {
            particles[i].Velocity = Vector3.Zero;
        }

        return particles;
    }

    // The whole-pixel move (up to reach each way, screen axes) that makes b most like a, and how
    // many pixels inside the overlap still differ after it.
    private static ((int X, int Y) Shift, int Differing) BestShift(PngImage a, PngImage b, int reach)
    {
        var best = ((0, 0), int.MaxValue);
        for (var dy = -reach; dy <= reach; dy++)
        {
            for (var dx = -reach; dx <= reach; dx++)
            {
                var differing = 0;
                for (var y = reach; y < a.Height - reach && differing < best.Item2; y++)
                {
                    for (var x = reach; x < a.Width - reach; x++)
                    {
                        var p = a[x, y];
                        var q = b[x + dx, y + dy];
                        differing += Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 12 ? 1 : 0;
                    }
                }

                if (differing < best.Item2)
                {
                    best = ((dx, dy), differing);
                }
            }
        }

        return best;
    }

    [WindowFact]
    public void TheKeptSceneryKeepsItsUploadedMeshesWhileItIsNotDrawn()
    {
        var backend = new RaylibBackend(multisampling: false);
        using var world = new World(backend);
        world.Clock.TargetFrameRate = 0;
        var camera = new SceneObject(world, "camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Node.SetPositionAndRotation(new Vector3(0f, 6f, -7f), Rotation.LookRotation(new Vector3(0f, -6f, 7f)));
        Box(world, new Vector3(0f, -0.1f, 0f), new Vector3(3f, 0.2f, 3f), Color.White);
        world.RunFrames(StaticScenery.SettleFrames + 5, 0.02f);
        var pictures = backend.SceneryPictureDraws;

        // Long past the idle sweep: the floor's own mesh goes, its merged one must stay.
        world.RunFrames(300, 0.02f);
        Assert.Equal(pictures, backend.SceneryPictureDraws);
        Assert.Equal(1, backend.UploadedMeshCount);
    }

    // True when b has a.[x, y]'s colour at one of the nine pixels round x, y.
    private static bool Near(PngImage a, int x, int y, PngImage b)
    {
        var p = a[x, y];
        for (var dy = -1; dy <= 1; dy++)
        {
            for (var dx = -1; dx <= 1; dx++)
            {
                var q = b[Math.Clamp(x + dx, 0, b.Width - 1), Math.Clamp(y + dy, 0, b.Height - 1)];
                if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) <= 12)
                {
                    return true;
                }
            }
        }

        return false;
    }

    private static ((int X, int Y) Lo, (int X, int Y) Hi) ScreenBox(Camera camera, SceneObject o)
    {
        var b = o.GetComponent<MeshRenderer>()!.WorldBounds;
        var lo = new Vector2(float.PositiveInfinity);
        var hi = new Vector2(float.NegativeInfinity);
        for (var k = 0; k < 8; k++)
        {
            var c = new Vector3((k & 1) == 0 ? b.Min.X : b.Max.X, (k & 2) == 0 ? b.Min.Y : b.Max.Y, (k & 4) == 0 ? b.Min.Z : b.Max.Z);
            var s = camera.WorldToScreenPoint(c);
            lo = Vector2.Min(lo, new Vector2(s.X, s.Y));
            hi = Vector2.Max(hi, new Vector2(s.X, s.Y));
        }

        return (((int)MathF.Max(0f, lo.X - 3f), (int)MathF.Max(0f, lo.Y - 3f)), ((int)MathF.Min(Screen.Width - 1, hi.X + 3f), (int)MathF.Min(Screen.Height - 1, hi.Y + 3f)));
    }

    // A window at the quality (High multisampled, as the game opens its window then) over a
    // 12 x 12 floor, seen from 6 up and 7 back, lit by a sun with soft shadows.
    private static World Yard(GraphicsQuality quality, out RaylibBackend backend, out Camera camera)
    {
        backend = new RaylibBackend(multisampling: quality == GraphicsQuality.High);
        var world = new World(backend);
        world.Clock.TargetFrameRate = 0;
        world.RequireSystem<RenderSystem>().Quality = quality;
        camera = new SceneObject(world, "camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Node.SetPositionAndRotation(new Vector3(0f, 6f, -7f), Rotation.LookRotation(new Vector3(0f, -6f, 7f)));
        var sun = new SceneObject(world, "sun").AddComponent<Light>();
        sun.shadows = LightShadows.Soft;
        sun.Node.Rotation = Rotation.LookRotation(new Vector3(0.4f, -1f, 0.5f));
        Box(world, new Vector3(0f, -0.1f, 0f), new Vector3(12f, 0.2f, 12f), new Color(0.8f, 0.8f, 0.75f));
        return world;
    }

    private static SceneObject Box(World world, Vector3 position, Vector3 size, Color color)
    {
        var index = world.RequireSystem<RenderSystem>().Renderers.Count;
        var box = new SceneObject(world, $"box {index}");
        box.Node.Position = position;
        box.Node.LocalScale = size;
        var cube = Primitives.CubeMesh();
        var mesh = new Mesh("box") { Vertices = cube.Vertices, Normals = cube.Normals, Colors = Enumerable.Repeat(color, cube.VertexCount).ToArray() };
        mesh.SetTriangles(cube.Triangles);
        mesh.RecalculateBounds();
        box.AddComponent<MeshHolder>().mesh = mesh;
        box.AddComponent<MeshRenderer>();
        return box;
    }

    private PngImage Shot(RaylibBackend backend, string name)
    {
        var path = folder[name];
        backend.SaveScreenshot(path);
        return PngImage.Read(path);
    }

    // Pixels of a whose colour lies outside what b shows within one pixel of them: edges that
    // land a pixel over or shade a sample differently (the scenery's vertices are placed on the
    // CPU, the rest on the GPU) are not counted, a missing or extra shadow is.
    private static (int Differing, int Total) Differing(PngImage a, PngImage b)
    {
        const int Slack = 8;
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        var differing = 0;
        for (var y = 0; y < a.Height; y++)
        {
            for (var x = 0; x < a.Width; x++)
            {
                var p = a[x, y];
                int loR = 255, loG = 255, loB = 255, hiR = 0, hiG = 0, hiB = 0;
                for (var dy = -1; dy <= 1; dy++)
                {
                    for (var dx = -1; dx <= 1; dx++)
                    {
                        var q = b[Math.Clamp(x + dx, 0, a.Width - 1), Math.Clamp(y + dy, 0, a.Height - 1)];
                        (loR, loG, loB) = (Math.Min(loR, q.R), Math.Min(loG, q.G), Math.Min(loB, q.B));
                        (hiR, hiG, hiB) = (Math.Max(hiR, q.R), Math.Max(hiG, q.G), Math.Max(hiB, q.B));
                    }
                }

                if (p.R < loR - Slack || p.R > hiR + Slack || p.G < loG - Slack || p.G > hiG + Slack || p.B < loB - Slack || p.B > hiB + Slack)
                {
                    differing++;
                }
            }
        }

        return (differing, a.Width * a.Height);
    }
}
