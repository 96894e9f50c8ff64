using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Shatterdoll.Engine.Raylib;

/// <summary>
/// The window backend: a resizable 1280 x 720 window titled "Shatterdoll" (4x multisampling when
/// asked for and the display offers it) that draws every enabled renderer lit by the scene's
/// lights with shadows from the main light (single-colour copies of a shared mesh, the debris
/// cubes, in one instanced call per mesh and material), then the particles as camera-facing
/// squares, then the modules' overlays, and presents the frame. Modules (input, audio, UI) plug in through
/// <see cref="IRaylibModule"/> in the order given.
/// </summary>
public sealed partial class RaylibBackend : IBackend
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    public const string WindowTitle = "Shatterdoll";

    // Meshes not drawn for this many frames lose their GPU copy; checked every SweepInterval frames.
    private const int IdleFramesBeforeFree = 120;
    private const int SweepInterval = 60;

    private readonly IRaylibModule[] modules;
    private readonly GpuMeshCache meshes = new();
    private readonly TextureCache textures = new();
    private World? initialisedFor;
    private World? lastDrawn;
    private int frame;
    private readonly System.Diagnostics.Stopwatch paceClock = System.Diagnostics.Stopwatch.StartNew();
    private double frameEnd;
    private int targetFps;
    private bool disposed;
    private bool developmentOverlaysDrawn = true;
    private readonly bool multisampled;
    private readonly List<(string Path, Action<string?> Done)> queuedShots = [];

    /// <summary>Opens the window with 4x multisampling; throws when no display can be opened (run headless instead).</summary>
    public RaylibBackend(params IEnumerable<IRaylibModule> modules)
        : this(multisampling: true, modules)
    {
    }

    /// <summary>
    /// Opens the window, with 4x multisampling when <paramref name="multisampling"/> (fixed for
    /// the window's life); throws when no display can be opened (run headless instead).
    /// </summary>
    public RaylibBackend(bool multisampling, params IEnumerable<IRaylibModule> modules)
    {
        ArgumentNullException.ThrowIfNull(modules);
        this.modules = [.. modules];
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            throw new InvalidOperationException("No display to open a window on (DISPLAY is not set): run under xvfb-run, or pass --headless.");
        }

        this.multisampled = multisampling;
        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        Rl.SetConfigFlags(multisampling ? ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint : ConfigFlags.ResizableWindow);
        Rl.InitWindow(DefaultWidth, DefaultHeight, WindowTitle);
        if (!Rl.IsWindowReady())
        {
            throw new InvalidOperationException("The window could not be opened (no usable OpenGL 3.3 display?); pass --headless to run without one.");
        }

        // Escape belongs to the game's menus, not to a silent quit.
        Rl.SetExitKey(KeyboardKey.Null);
        // The backend paces frames itself (see Pace), so it knows how long each one waited.
        Rl.SetTargetFPS(0);
        Screen.SetSize(Rl.GetScreenWidth(), Rl.GetScreenHeight());
        LoadScenePass();
        LoadShadowPass();
        LoadParticlePass();
        ConnectStages();
    }

    public string Name => "raylib";

    public bool HasWindow => true;

    public bool CloseRequested => !disposed && Rl.WindowShouldClose();

    /// <summary>Meshes that currently have a GPU copy (for diagnostics and tests).</summary>
    public int UploadedMeshCount => meshes.Count;

    public float MeasureFrameSeconds() => Rl.GetFrameTime();

    /// <summary>Seconds the last frame waited after presenting, to keep to the world's target frame rate.</summary>
    public float LastWaitSeconds { get; private set; }

    public void BeginFrame(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        ThrowIfDisposed();
        if (!ReferenceEquals(initialisedFor, world))
        {
            initialisedFor = world;
            RunModules(ModuleStep.Initialise, world);
        }

        targetFps = world.Clock.TargetFrameRate;

        Screen.SetSize(Math.Max(1, Rl.GetScreenWidth()), Math.Max(1, Rl.GetScreenHeight()));
        RunModules(ModuleStep.BeginFrame, world);
    }

    public void Render(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        ThrowIfDisposed();
        if (queuedShots.Count == 0)
        {
            DrawFrame(world);
        }
        else
        {
            // The picture is read between the player's overlays and the development ones.
            DrawFrame(world, developmentOverlays: false);
            Rlgl.DrawRenderBatchActive();
            WriteQueuedShots();
            RunModules(ModuleStep.DrawDevelopmentOverlay, world);
        }

        Rl.EndDrawing();
        Pace();
        lastDrawn = world;
        frame++;
        if (frame % SweepInterval == 0)
        {
            meshes.Sweep(frame, IdleFramesBeforeFree);
        }
    }

    // Waits out the rest of the frame's share of a second at the target frame rate. Raylib's own
    // cap would wait inside EndDrawing, where the run report cannot tell waiting from work. Its
    // frame time still covers the whole frame: the wait falls before the next BeginDrawing.
    private void Pace()
    {
        var now = paceClock.Elapsed.TotalSeconds;
        LastWaitSeconds = 0f;
        if (targetFps > 0)
        {
            var remaining = (1.0 / targetFps) - (now - frameEnd);
            if (remaining > 0.0)
            {
                Rl.WaitTime(remaining);
                var after = paceClock.Elapsed.TotalSeconds;
                LastWaitSeconds = (float)(after - now);
                now = after;
            }
        }

        frameEnd = now;
    }

    /// <summary>
    /// Writes the last frame as a PNG file at exactly this path (folders are created). The frame is
    /// drawn again from the unchanged world and read back before it is presented, because the
    /// presented picture cannot be read reliably.
    /// </summary>
    public void SaveScreenshot(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        ThrowIfDisposed();
        var world = lastDrawn ?? throw new InvalidOperationException("No frame has been drawn yet; run a frame before saving a screenshot.");
        DrawFrame(world);
        Rlgl.DrawRenderBatchActive();
        var image = Rl.LoadImageFromScreen();
        try
        {
            WritePng(image, path);
        }
        finally
        {
            Rl.UnloadImage(image);
            Rl.EndDrawing();
        }
    }

    public void QueueScreenshot(string path, Action<string?> done)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        ArgumentNullException.ThrowIfNull(done);
        queuedShots.Add((path, done));
    }

    private void WriteQueuedShots()
    {
        var image = Rl.LoadImageFromScreen();
        try
        {
            foreach (var (path, done) in queuedShots)
            {
                string? error = null;
                try
                {
                    WritePng(image, path);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
                {
                    error = e.Message;
                }

                done(error);
            }
        }
        finally
        {
            queuedShots.Clear();
            Rl.UnloadImage(image);
        }
    }

    private static void WritePng(Raylib_cs.Image image, string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        // raylib picks the encoder by extension; it must be .png whatever the caller's name.
        var target = full.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? full : full + ".tmp.png";
        if (!Rl.ExportImage(image, target))
        {
            throw new IOException($"The screenshot could not be written to '{full}'.");
        }

        if (!ReferenceEquals(target, full))
        {
            File.Move(target, full, overwrite: true);
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        RunModules(ModuleStep.Dispose, null);

        meshes.Dispose();
        textures.Dispose();
        picture.Dispose();
        UnloadParticlePass();
        UnloadShadowPass();
        UnloadScenePass();
        Rl.CloseWindow();
    }

    private enum ModuleStep
    {
        Initialise,
        BeginFrame,
        DrawOverlay,
        DrawDevelopmentOverlay,
        Dispose,
    }

    // A failing module is reported and the others still run; no delegate is made per frame.
    private void RunModules(ModuleStep step, World? world)
    {
        foreach (var m in modules)
        {
            try
            {
                switch (step)
                {
                    case ModuleStep.Initialise:
                        m.Initialise(world!);
                        break;
                    case ModuleStep.BeginFrame:
                        m.BeginFrame(world!);
                        break;
                    case ModuleStep.DrawOverlay:
                        if (m.ShownInScreenshots || developmentOverlaysDrawn)
                        {
                            m.DrawOverlay(world!);
                        }

                        break;
                    case ModuleStep.DrawDevelopmentOverlay:
                        if (!m.ShownInScreenshots)
                        {
                            m.DrawOverlay(world!);
                        }

                        break;
                    default:
                        m.Dispose();
                        break;
                }
            }
            catch (Exception e)
            {
                Log.Error($"{m.GetType().Name}.{step} failed: {e}");
            }
        }
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(disposed, this);

    private void DrawFrame(World world, bool developmentOverlays = true)
    {
        developmentOverlaysDrawn = developmentOverlays;
        // An instant replay draws its stage in place of the world; the overlays stay the world's.
        var view = world.GetSystem<RenderSystem>()?.Stage ?? world;
        var scene = view.GetSystem<RenderSystem>();
        var camera = scene is null ? null : Camera.MainOf(view);
        Rl.BeginDrawing();
        if (camera is not null && scene is not null)
        {
            scenery.Update(scene, frame);
            KeepSceneryUploaded();
            var light = scene.MainLight;
            // A shaken camera is drawn from where it rests and the finished picture shifted, so
            // the kept scenery picture and shadow maps outlive the shake.
            var jolt = JoltShift(camera);
            var resting = camera.Node.LocalPosition;
            if (jolt.HasValue)
            {
                camera.Node.LocalPosition = camera.ShakeRestLocalPosition;
            }

            bool drawn;
            bool shadows;
            ParticleSystem? particles;
            try
            {
                movedCasters.Clear();
                shadows = light is not null && light.shadows != LightShadows.None && DrawShadowMap(scene, light, camera);
                GatherLights(scene, light);
                particles = view.GetSystem<ParticleSystem>();
                drawn = DrawOverSceneryPicture(scene, camera, light, shadows, particles, jolt);
            }
            finally
            {
                if (jolt.HasValue)
                {
                    camera.Node.LocalPosition = resting;
                }
            }

            if (!drawn)
            {
                keptFrame.Forget();
                WholeLevelDraws++;
                Rl.ClearBackground(ToRl(camera.clearColor));
                DrawScene(scene, camera, light, shadows);
                DrawParticles(particles, camera);
                EndScene();
            }
        }
        else
        {
            Rl.ClearBackground(Raylib_cs.Color.Black);
        }

        StagesDrawn = 0;
        RunModules(ModuleStep.DrawOverlay, world);
        developmentOverlaysDrawn = true;
    }

    private static Raylib_cs.Color ToRl(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
