using Rl = Raylib_cs.Raylib;

namespace Shatterdoll.Engine.Raylib;

public sealed partial class RaylibBackend
{
    // A stage's picture is at most this many pixels across: a small view stays cheap to draw,
    // even on a software renderer, and is scaled up smoothly if its rectangle is larger.
    private const int MaxStagePixels = 640;

    private readonly StagePictures stagePictures = new();

    /// <summary>Stage pictures held now (for tests and diagnostics).</summary>
    public int StagePictureCount => stagePictures.Count;

    // The UI module draws each stage's picture where its view sits.
    private void ConnectStages()
    {
        foreach (var m in modules)
        {
            if (m is RaylibUiModule ui)
            {
                ui.Stages = stagePictures;
            }
        }
    }

    // Each stage the UI shows this frame is drawn into its own picture, without shadows, before
    // the UI is drawn over the view.
    private void DrawStages(World world)
    {
        stagePictures.BeginFrame();
        if (world.GetSystem<UiSystem>() is { } ui)
        {
            var commands = ui.DrawCommands;
            for (var i = 0; i < commands.Count; i++)
            {
                var c = commands[i];
                if (c.Kind == UiDrawKind.Stage && c.Stage is { IsDisposed: false } stage)
                {
                    DrawStage(stage, c.Rect);
                }
            }
        }

        stagePictures.EndFrame();
    }

    private void DrawStage(PreviewStage stage, Rect rect)
    {
        if (stage.Camera is not { } camera)
        {
            return;
        }

        var shrink = Math.Min(1f, MaxStagePixels / Math.Max(rect.Width, rect.Height));
        var width = Math.Max(1, (int)MathF.Round(rect.Width * shrink));
        var height = Math.Max(1, (int)MathF.Round(rect.Height * shrink));
        var target = stagePictures.Target(stage, width, height);
        camera.FixedAspect = (float)width / height;
        var scene = stage.Scene;
        var sun = scene.MainLight;
        // The stage's own lights; the world's are gathered again before the next frame uses them.
        // None of the stage is the world's kept scenery, so all of it is drawn as moving things.
        GatherLights(scene, sun);
        Rl.BeginTextureMode(target);
        Rl.ClearBackground(ToRl(camera.clearColor));
        BeginScenePass(scene, camera, sun, shadows: false);
        DrawMovables(scene, camera);
        EndScenePassTextures();
        EndScene();
        Rl.EndTextureMode();
    }
}
