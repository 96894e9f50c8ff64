/*
 * Draws small scenes in a real window, saves what was drawn as PNG files in a temporary folder and
 * checks single pixels, along with the backend's own counters for uploaded meshes, drawn stages
 * and shadow map draws. Each test builds its world around a fresh backend and turns the frame rate
 * limit off so frames run without waiting. Shot runs frames, saves and reads the picture, and
 * hands back a projection from world points to pixels, which Rgb and Brightness then sample. The
 * counters matter because a picture alone cannot tell a batched or reused draw from a repeated
 * one.
 */
using System.Numerics;
using Shatterdoll.Engine;
using Shatterdoll.Engine.Raylib;

namespace Shatterdoll.Engine.Raylib.Tests;

/// <summary>Debris-style cube copies drawn instanced, the main light's shadow at each quality, and stages shown in the UI.</summary>
public sealed class RaylibDrawingTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [WindowFact]
    public void CubeCopiesDrawInOneBatchWithEachCopysColourAndPlace()
    {
        var backend = new RaylibBackend(multisampling: false);
        using var world = new World(backend);
        world.Clock.TargetFrameRate = 0;
        var camera = new SceneObject(world, "camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.clearColor = Color.Black;
        // A shadowing sun: the copies are drawn by the depth pass too, before the scene pass.
        var sun = new SceneObject(world, "sun").AddComponent<Light>();
        sun.shadows = LightShadows.Soft;
        // The light shines along +Z, towards the cubes six units ahead.
        sun.Node.Rotation = Rotation.LookRotation(Vector3.UnitZ);
        var unlit = new Material { unlit = true };
        var red = Cube(world, Color.Red, new Vector3(-1.5f, 0f, 6f), unlit);
        Cube(world, Color.Blue, new Vector3(1.5f, 0f, 6f), unlit);
        Cube(world, new Color(0f, 1f, 0f), new Vector3(0f, 1.5f, 6f), unlit);

        var image = Shot(world, backend, camera, "copies.png", out var at);
        Assert.Equal((255, 0, 0), Rgb(image, at(red.Node.Position)));
        Assert.Equal((0, 0, 255), Rgb(image, at(new Vector3(1.5f, 0f, 6f))));
        Assert.Equal((0, 255, 0), Rgb(image, at(new Vector3(0f, 1.5f, 6f))));
        // The point midway between the red and blue cubes must stay background, which shows that
        // the copies keep their own places and do not spread or pile up at the centre.
        Assert.Equal((0, 0, 0), Rgb(image, at(new Vector3(0f, 0f, 6f))));
        // The copies share the cube's one GPU mesh; none of their own meshes is uploaded.
        Assert.Equal(1, backend.UploadedMeshCount);

        // A copy whose mesh is changed is no copy any more: it is drawn on its own, as it now is.
        var mesh = red.GetComponent<MeshHolder>()!.mesh!;
        // Only the red cube's mesh gets new colours; white at its old place shows that the change
        // reached the screen and that the cube did not vanish on leaving the batch.
        mesh.Colors = Enumerable.Repeat(Color.White, mesh.VertexCount).ToArray();
        image = Shot(world, backend, camera, "changed.png", out at);
        Assert.Equal((255, 255, 255), Rgb(image, at(red.Node.Position)));
    }

    [WindowFact]
    public void A_stage_view_shows_its_own_stage_upright_in_its_rectangle_until_the_stage_goes()
    {
        var backend = new RaylibBackend(multisampling: false, new RaylibUiModule());
        using var world = new World(backend);
        world.Clock.TargetFrameRate = 0;
        var camera = new SceneObject(world, "camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.clearColor = Color.Black;
        var canvas = new SceneObject(world, "Canvas");
        canvas.AddComponent<Canvas>();
        var viewObject = new SceneObject(world, "View");
        viewObject.Node.SetParent(canvas.Node);
        viewObject.AddComponent<UiRect>().SetFixed(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(480f, 270f));
        var view = viewObject.AddComponent<StageView>();

        // The stage: green sky, a red cube in the upper half of its view; nothing of it in the world.
        var stage = new PreviewStage();
        // A stage brings a world of its own, and creating it must not replace the current one,
        // which code relying on World.Current would otherwise pick up.
        Assert.Same(world, World.Current);
        var eye = new SceneObject(stage.World, "eye").AddComponent<Camera>();
        eye.clearColor = new Color(0f, 1f, 0f);
        Cube(stage.World, Color.Red, new Vector3(0f, 1.2f, 6f), new Material { unlit = true });
        view.Stage = stage;
        // No render system at all counts as no renderers, so the check holds whether or not the
        // outer world has made one.
        Assert.Empty(world.GetSystem<RenderSystem>()?.Renderers ?? []);

        var image = Shot(world, backend, camera, "stage.png", out _);
        var r = view.ScreenRect;
        // Image rows count downwards, so 0.9 of the height is near the bottom: in a rectangle 480
        // by 270 this is 48 pixels across and 243 down, clear of the cube.
        Assert.Equal((0, 255, 0), Rgb(image, ((int)(r.X + (r.Width * 0.1f)), (int)(r.Y + (r.Height * 0.9f)))));
        // The cube sits above the stage camera's axis, so it must show 0.3 of the way down; a
        // picture drawn upside down would put it near 0.7 and leave green here.
        Assert.Equal((255, 0, 0), Rgb(image, ((int)r.Center.X, (int)(r.Y + (r.Height * 0.3f)))));
        Assert.Equal((0, 0, 0), Rgb(image, ((int)r.X - 20, (int)r.Y - 20)));
        Assert.Equal(1, backend.StagesDrawn);

        // The view still refers to the disposed stage, so the next frames check that the backend
        // skips it and leaves the canvas area black.
        stage.Dispose();
        image = Shot(world, backend, camera, "gone.png", out _);
        Assert.Equal(0, backend.StagesDrawn);
        Assert.Equal((0, 0, 0), Rgb(image, ((int)r.Center.X, (int)(r.Y + (r.Height * 0.3f)))));
    }

    [WindowTheory]
    [InlineData(GraphicsQuality.Low, false)]
    [InlineData(GraphicsQuality.Medium, true)]
    [InlineData(GraphicsQuality.High, true)]
    public void TheSunsShadowFollowsTheQualityAndTheMapIsRedrawnOnlyWhenACasterMoves(GraphicsQuality quality, bool shadowed)
    {
        var backend = new RaylibBackend(multisampling: false);
        using var world = new World(backend);
        world.Clock.TargetFrameRate = 0;
        world.RequireSystem<RenderSystem>().Quality = quality;
        var camera = new SceneObject(world, "camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        // Looking along (0, -6, 6) from (0, 6, -6) aims at the origin, 45 degrees down. That line
        // passes below the raised cube, being only 0.5 high at z -0.5, so the shadowed ground
        // stays visible.
        camera.Node.SetPositionAndRotation(new Vector3(0f, 6f, -6f), Rotation.LookRotation(new Vector3(0f, -6f, 6f)));
        var sun = new SceneObject(world, "sun").AddComponent<Light>();
        sun.shadows = LightShadows.Soft;
        // The sun points straight down, so +Z is given as the up direction; one along Y would be
        // parallel to the view and fix no rotation.
        sun.Node.Rotation = Rotation.LookRotation(-Vector3.UnitY, Vector3.UnitZ);

        var ground = new SceneObject(world, "ground");
        ground.Node.LocalScale = new Vector3(12f, 0.2f, 12f);
        // Scaled to 0.2 high and lowered by 0.1, the slab has its top at y 0, the height at which
        // the ground is sampled.
        ground.Node.Position = new Vector3(0f, -0.1f, 0f);
        ground.AddComponent<MeshHolder>().mesh = Primitives.CubeMesh();
        ground.AddComponent<MeshRenderer>();
        var cube = Cube(world, Color.White, new Vector3(0f, 1.5f, 0f), null);

        var image = Shot(world, backend, camera, $"shadow-{quality}.png", out var at);
        var under = Brightness(image, at(Vector3.Zero));
        var open = Brightness(image, at(new Vector3(3f, 0f, 0f)));
        if (shadowed)
        {
            Assert.True(under < open * 0.8f, $"the ground under the cube ({under}) is not darker than open ground ({open})");
        }
        else
        {
            // The third argument is a tolerance of two brightness levels out of 255, not a number
            // of decimals.
            Assert.Equal(open, under, 2f);
        }

        // Nothing moves: the map drawn is kept (after a few frames, once the window has its size).
        world.RunFrames(3, 0.02f);
        var draws = backend.ShadowMapDraws;
        world.RunFrames(5, 0.02f);
        Assert.Equal(draws, backend.ShadowMapDraws);
        cube.Node.Position += new Vector3(0.5f, 0f, 0f);
        world.RunFrames(1, 0.02f);
        // The count is compared with the one taken before the move, so one frame with a moved
        // caster must add exactly one draw, or none at the quality without shadows.
        Assert.Equal(shadowed ? draws + 1 : draws, backend.ShadowMapDraws);
    }

    private static SceneObject Cube(World world, Color color, Vector3 position, Material? material)
    {
        var cube = new SceneObject(world, "Cube");
        cube.Node.Position = position;
        cube.AddComponent<MeshHolder>().mesh = Primitives.CreateCube(color);
        cube.AddComponent<MeshRenderer>().material = material;
        return cube;
    }

    private PngImage Shot(World world, RaylibBackend backend, Camera camera, string name, out Func<Vector3, (int X, int Y)> at)
    {
        world.RunFrames(2, 0.02f);
        var path = folder[name];
        backend.SaveScreenshot(path);
        // The projection reads the camera when it is called, not when the picture was taken, so
        // sample points before moving the camera.
        at = p =>
        {
            var s = camera.WorldToScreenPoint(p);
            return ((int)MathF.Round(s.X), (int)MathF.Round(s.Y));
        };
        return PngImage.Read(path);
    }

    private static (int, int, int) Rgb(PngImage image, (int X, int Y) p)
    {
        var c = image[p.X, p.Y];
        return (c.R, c.G, c.B);
    }

    private static float Brightness(PngImage image, (int X, int Y) p)
    {
        var c = image[p.X, p.Y];
        return (c.R + c.G + c.B) / 3f;
    }
}
