/*
 * Queues two pictures on a windowed backend with a development overlay, one to a usable path and
 * one under a folder that is really a file, then runs the frame that answers both; a null answer
 * means success, and comparing one pixel with a directly saved picture shows that the overlay was
 * left out.
 */
using Shatterdoll.Engine;
using Shatterdoll.Engine.Raylib;

namespace Shatterdoll.Engine.Raylib.Tests;

public sealed class QueuedScreenshotTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [WindowFact]
    public void TheQueuedPictureLeavesOutTheDevelopmentOverlayWhichTheWindowStillShowsAndARefusedFolderIsAnswered()
    {
        var backend = new RaylibBackend(new DevOverlay());
        using var world = new World(backend);
        world.Clock.TargetFrameRate = 0;
        new SceneObject(world, "camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>().clearColor = Color.Green;
        world.RunFrames(2, 0.02f);

        var shot = folder["pictures/shot.png"];
        var blocked = folder["blocked"];
        File.WriteAllText(blocked, "a file where the folder should be");
        var answers = new List<string?>();
        // Both requests are queued before a single frame runs, and the answers come back in queue
        // order, so index 0 belongs to the usable path and index 1 to the blocked one.
        backend.QueueScreenshot(shot, answers.Add);
        backend.QueueScreenshot(Path.Combine(blocked, "shot.png"), answers.Add);
        world.RunFrame(0.02f);

        Assert.Equal(2, answers.Count);
        Assert.Null(answers[0]);
        Assert.NotNull(answers[1]);
        // The frame-rate line's dark box covers the top-left corner of the window, not of the picture.
        Assert.Equal((0, 255, 0), Rgb(PngImage.Read(shot)[10, 10]));
        backend.SaveScreenshot(folder["window.png"]);
        Assert.NotEqual((0, 255, 0), Rgb(PngImage.Read(folder["window.png"])[10, 10]));
    }

    private static (int, int, int) Rgb((byte R, byte G, byte B) p) => (p.R, p.G, p.B);
}
