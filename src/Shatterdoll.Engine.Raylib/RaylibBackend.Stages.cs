using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Shatterdoll.Engine.Raylib;

public sealed partial class RaylibBackend
{
    /// <summary>Stages drawn in the last frame (for tests and diagnostics).</summary>
    public int StagesDrawn { get; private set; }

    // The UI module draws each stage in its turn among the widgets.
    private void ConnectStages()
    {
        foreach (var m in modules)
        {
            if (m is RaylibUiModule ui)
            {
                ui.StageDrawer = DrawStage;
            }
        }
    }

    // A stage is drawn straight into the window, in its rectangle: the picture is cut to the
    // rectangle (and to the mask above the view, if any), cleared there (colour and depth) and seen through the stage's camera at the
    // rectangle's proportions, with the stage's own lights and no shadows. No picture of its own is
    // kept, so nothing waits for one to be finished before it is shown.
    private void DrawStage(PreviewStage stage, Rect rect, Rect? mask)
    {
        if (stage.Camera is not { } camera)
        {
            return;
        }

        var x = (int)MathF.Floor(rect.X);
        var y = (int)MathF.Floor(rect.Y);
        var width = Math.Max(1, (int)MathF.Ceiling(rect.Width));
        var height = Math.Max(1, (int)MathF.Ceiling(rect.Height));
        var cut = mask is { } m ? rect.Intersect(m) : rect;
        if (cut.Width < 1f || cut.Height < 1f)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        Rl.BeginScissorMode((int)MathF.Floor(cut.X), (int)MathF.Floor(cut.Y), (int)MathF.Ceiling(cut.Width), (int)MathF.Ceiling(cut.Height));
        Rl.ClearBackground(ToRl(camera.clearColor));
        Rlgl.Viewport(x, Rl.GetRenderHeight() - y - height, width, height);
        camera.FixedAspect = (float)width / height;
        var scene = stage.Scene;
        var sun = scene.MainLight;
        // The stage's own lights; the world's are gathered again before the next frame uses them.
        // None of the stage is the world's kept scenery, so all of it is drawn as moving things.
        GatherLights(scene, sun);
        BeginScenePass(scene, camera, sun, shadows: false);
        DrawMovables(scene, camera);
        EndScenePassTextures();
        EndScene();
        Rlgl.Viewport(0, 0, Rl.GetRenderWidth(), Rl.GetRenderHeight());
        Rl.EndScissorMode();
        StagesDrawn++;
    }
}
