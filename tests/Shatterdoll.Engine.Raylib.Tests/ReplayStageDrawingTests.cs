/*
 * Checks that setting the render system's Stage makes the window show a recorded moment instead of
 * the live world, and that clearing it brings the live world back. One frame is recorded with a
 * red cube on the left, then the live cube is moved right, so the cube's place tells which world
 * was drawn. The same camera projects both sample points for both pictures.
 */
using System.Numerics;
using Shatterdoll.Engine;
using Shatterdoll.Engine.Raylib;

namespace Shatterdoll.Engine.Raylib.Tests;

/// <summary>An instant replay's stage drawn in the window in place of the live scene.</summary>
public sealed class ReplayStageDrawingTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [WindowFact]
    public void TheStageIsDrawnInPlaceOfTheWorldUntilItIsTakenAway()
    {
        var backend = new RaylibBackend(multisampling: false);
        using var world = new World(backend);
        world.Clock.TargetFrameRate = 0;
        var camera = new SceneObject(world, "camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.clearColor = Color.Black;
        var left = new Vector3(-1.5f, 0f, 6f);
        var right = new Vector3(1.5f, 0f, 6f);
        var cube = new SceneObject(world, "cube");
        cube.Node.Position = left;
        cube.AddComponent<MeshHolder>().mesh = Primitives.CreateCube(Color.Red);
        cube.AddComponent<MeshRenderer>().material = new Material { unlit = true };
        var recorder = world.AddSystem(new ReplayRecorder { Recording = true });
        world.RunFrame(0.02f);
        // Recording stops before the cube moves and before more frames run, so frame 0 keeps the
        // left position.
        recorder.Recording = false;
        cube.Node.Position = right;

        // Declared after the world, the stage is disposed before it.
        using var stage = new ReplayStage(world);
        stage.Show(recorder, 0);
        world.RequireSystem<RenderSystem>().Stage = stage.World;
        var replayed = Shot(world, backend, "replayed.png");
        Assert.Equal((255, 0, 0), Rgb(replayed, camera, left));
        // The right side must be empty as well: red there would mean the live cube was drawn along
        // with the replay.
        Assert.Equal((0, 0, 0), Rgb(replayed, camera, right));

        world.RequireSystem<RenderSystem>().Stage = null;
        var live = Shot(world, backend, "live.png");
        Assert.Equal((0, 0, 0), Rgb(live, camera, left));
        Assert.Equal((255, 0, 0), Rgb(live, camera, right));
    }

    private PngImage Shot(World world, RaylibBackend backend, string name)
    {
        world.RunFrames(2, 0.02f);
        backend.SaveScreenshot(folder[name]);
        return PngImage.Read(folder[name]);
    }

    /// <summary>
    /// Projects the point through the live world's camera and rounds to the nearest pixel; the
    /// point has to fall inside the picture.
    /// </summary>
    private static (int, int, int) Rgb(PngImage image, Camera camera, Vector3 p)
    {
        var s = camera.WorldToScreenPoint(p);
        var c = image[(int)MathF.Round(s.X), (int)MathF.Round(s.Y)];
        return (c.R, c.G, c.B);
    }
}
