using System.Diagnostics;
using System.Runtime.InteropServices;
using Shardwell;
using Shatterdoll.Engine;
using Shatterdoll.Engine.Raylib;

namespace Shatterdoll.App;

/// <summary>
/// Runs the game from parsed options: picks the backend, opens the settings store, loads the first
/// scene and runs the frame loop until the window closes, the game quits or the frame count is
/// reached; then writes the screenshot, shuts the world down (quit hooks, then the settings are
/// saved) and closes the window.
/// </summary>
internal sealed class GameHost
{
    /// <summary>The model the start-up warm-up hits: the figure's head, with its fragment file.</summary>
    public const string WarmUpModel = "models/Figure/head.vox";

    /// <summary>Environment variable: "0" skips the start-up warm-up.</summary>
    public const string WarmUpVariable = "SHATTERDOLL_WARM_UP";

    /// <summary>Loads a scene by build index into the world; false when there is no such scene.</summary>
    public Func<World, int, bool> LoadScene { get; init; } = LoadFromBuildList;

    /// <summary>Scene <paramref name="index"/> of content/scenes/build.json, read through the scene manager.</summary>
    public static bool LoadFromBuildList(World world, int index)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (index < 0 || index >= SceneManager.SceneCount)
        {
            return false;
        }

        SceneManager.LoadSceneNow(index);
        return true;
    }

    /// <summary>
    /// Makes the window backend; the default opens the Raylib window with the modules of
    /// <see cref="WindowModules"/>, multisampled when the graphics choice is high.
    /// </summary>
    public Func<AppOptions, IBackend> CreateWindowBackend { get; init; } =
        static o => new RaylibBackend((o.Graphics ?? Shatterdoll.Settings.Graphics) == GraphicsQuality.High, WindowModules(o));

    /// <summary>Modules of the window backend in the order they run (input first, overlays last).</summary>
    public static IEnumerable<IRaylibModule> WindowModules(AppOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        // A replay stands in for the real devices.
        if (options.ReplayPath is null)
        {
            yield return new RaylibInputModule();
        }

        // Recorded and replayed runs keep the default window, whatever the player's last one was.
        yield return new RaylibWindowModule(remember: options.RecordPath is null && options.ReplayPath is null);
        yield return new RaylibAudioModule();
        yield return new RaylibUiModule();
        // After the UI, so the frame-rate overlay draws on top.
        if (options.Dev)
        {
            yield return new DevOverlay();
        }
    }

    public int Run(AppOptions options, TextWriter stdout, TextWriter stderr)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(stdout);
        ArgumentNullException.ThrowIfNull(stderr);
        Log.ConsoleLevel = options.Dev ? LogLevel.Info : LogLevel.Warning;
        DevMode.Enabled = options.Dev;
        if (options.Seed is { } seed)
        {
            Rng.Seed(seed);
        }

        // Scene documents name components of the voxel code and of the game itself.
        ContentTypes.Register(typeof(Shardwell.VoxelData).Assembly);
        ContentTypes.Register(typeof(Shatterdoll.SoundManager).Assembly);

        if (!PackedFiles.IsInitialised && Directory.Exists(Path.Combine(AppContext.BaseDirectory, PackedFiles.DefaultFolderName)))
        {
            PackedFiles.Initialise();
        }

        var (capture, captureError) = RunCapture.Open(options);
        if (capture is null)
        {
            stderr.WriteLine($"error: {captureError}");
            return 1;
        }

        using var captureScope = capture;
        // The store of the profile directory is the game's store for the whole run.
        var store = SettingsStore.Open(options.ProfileDirectory);
        using var settingsScope = SettingsStore.Use(store);
        // The player's choices hold from the first frame, not only once the options open; the
        // window needs the graphics choice before it opens.
        Shatterdoll.Settings.Load();

        IBackend backend;
        try
        {
            backend = options.Headless ? new NullBackend() : CreateWindowBackend(options);
        }
        catch (InvalidOperationException e)
        {
            stderr.WriteLine($"error: {e.Message}");
            return 1;
        }

        using var world = new World(backend);
        world.RequireSystem<RenderSystem>().Quality = options.Graphics ?? Shatterdoll.Settings.Graphics;
        Shatterdoll.Settings.ApplyDebrisLimit(world);
        world.RequireSystem<Engine.Ads.Advertising>().Platform = AdvertisingFor(options);
        // A slow frame (the first uploads of a level, a busy machine) is simulated as at most 0.1 s,
        // five physics steps: long catch-ups before the voxel models have their colliders throw
        // bodies about.
        world.Clock.MaximumDeltaTime = 0.1f;
        // Jitter spreads each step over the cores; its repeatable solver gives the same result on
        // any number of threads.
        world.RequireSystem<PhysicsWorld>().MultiThreaded = true;
        // A fixed step asks for a repeatable run: job results then land at fixed frames too.
        world.Clock.FrameBoundJobs = options.FixedDeltaTime is not null;
        if (options.FixedDeltaTime is not null)
        {
            // ... and the solver keeps one order, so another process replays it to the last digit.
            world.RequireSystem<PhysicsWorld>().Repeatable = true;
        }

        // A run that could not keep the player's settings did not end well, whatever else it did.
        var saved = true;
        world.Quitting += () => saved = store.Save();

        ConsoleCancelEventHandler cancel = (_, e) =>
        {
            // Ctrl+C ends the run like closing the window: quit hooks run and the settings are saved.
            e.Cancel = true;
            world.Quit();
        };
        Console.CancelKeyPress += cancel;
        // A session ending or `kill` asks with SIGTERM; the player's settings are saved as on Ctrl+C.
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, context =>
        {
            context.Cancel = true;
            world.Quit();
        });
        capture.Attach(world);
        // One hit of every kind on a shipped model in a scratch world, before the first scene:
        // the first hit the player lands is then no slower than the later ones.
        // SHATTERDOLL_WARM_UP=0 leaves it out, to measure what it saves.
        var warming = Stopwatch.StartNew();
        if (Environment.GetEnvironmentVariable(WarmUpVariable) != "0" && DestructionWarmUp.Run(WarmUpModel, Enum.GetValues<VoxelObject.DestructionType>()))
        {
            Log.Info($"Destruction warmed up in {warming.Elapsed.TotalMilliseconds:0} ms.");
        }
        try
        {
            bool loaded;
            try
            {
                loaded = LoadScene(world, options.Scene);
            }
            catch (ContentException e)
            {
                // A broken document is the modder's to mend: say where, not how the loader got there.
                foreach (var fault in Faults(e))
                {
                    stderr.WriteLine($"error: {fault}");
                }

                return 1;
            }

            if (!loaded)
            {
                stderr.WriteLine($"error: there is no scene with build index {options.Scene}");
                return 1;
            }

            Log.Info($"Playing scene {options.Scene}; closing the window, Ctrl+C or SIGTERM ends the run and saves the settings.");

            var (spawns, spawnError) = StartingSpawns.Find(options.Spawn);
            if (spawnError is not null || !StartingSpawns.Place(world, spawns))
            {
                stderr.WriteLine($"error: {spawnError ?? "--spawn: the scene has no main camera to place the weapons by"}");
                return 1;
            }

            if (!StartingModels.Place(world, options.SpawnVox, out var modelError))
            {
                stderr.WriteLine($"error: {modelError}");
                return 1;
            }

            capture.Started(world);
            RunLoop(world, backend, options, capture);
            var code = capture.Finish(stderr) ? 0 : 1;
            if (options.ScreenshotPath is { } path)
            {
                try
                {
                    backend.SaveScreenshot(path);
                    Log.Info($"Screenshot written to {Path.GetFullPath(path)}");
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
                {
                    // The game still shuts down properly and keeps its settings; only the picture is lost.
                    stderr.WriteLine($"error: the screenshot could not be written to {path}: {e.Message}");
                    code = 1;
                }
            }

            world.Shutdown();
            return saved ? code : 1;
        }
        finally
        {
            Console.CancelKeyPress -= cancel;
        }
    }

    // One line per fault: a document that failed inside another (a template of the scene, a
    // material of the template) is reported by the innermost line, which names that document,
    // and once, however many objects use it.
    internal static IEnumerable<string> Faults(ContentException e) =>
        e.Message.Split(Environment.NewLine)
            .Select(static line => line.Trim())
            .Where(static line => line.Length > 0 && !line.EndsWith(" does not load:", StringComparison.Ordinal))
            .DistinctBy(static line => line[(line.LastIndexOf(" does not load: ", StringComparison.Ordinal) + 1)..], StringComparer.Ordinal);

    private static void RunLoop(World world, IBackend backend, AppOptions options, RunCapture capture)
    {
        var frames = 0;
        // A headless run with no frame count is paced like the window; a counted one runs flat out.
        var pace = !backend.HasWindow && options.Frames is null;
        var clock = Stopwatch.StartNew();
        var last = TimeSpan.Zero;
        while (!world.QuitRequested && !backend.CloseRequested && (options.Frames is not { } limit || frames < limit))
        {
            float dt;
            if (options.FixedDeltaTime is { } fixedDt)
            {
                dt = fixedDt;
            }
            else if (backend.HasWindow)
            {
                dt = backend.MeasureFrameSeconds();
                // The first frame has no previous one to measure against.
                dt = dt > 0f ? dt : 1f / Math.Max(1, world.Clock.TargetFrameRate);
            }
            else
            {
                var now = clock.Elapsed;
                dt = frames == 0 ? 1f / Math.Max(1, world.Clock.TargetFrameRate) : (float)(now - last).TotalSeconds;
                last = now;
            }

            var start = clock.Elapsed;
            world.RunFrame(dt);
            frames++;
            // The window waits for its frame-rate cap inside the frame; the headless loop after it.
            var waited = (double)backend.LastWaitSeconds;
            if (pace)
            {
                var target = TimeSpan.FromSeconds(frames / (double)Math.Max(1, world.Clock.TargetFrameRate));
                var wait = target - clock.Elapsed;
                if (wait > TimeSpan.Zero)
                {
                    var before = clock.Elapsed;
                    Thread.Sleep(wait);
                    waited += (clock.Elapsed - before).TotalSeconds;
                }
            }

            var frameSeconds = (clock.Elapsed - start).TotalSeconds;
            capture.FrameEnded(frameSeconds, frameSeconds - waited);
        }
    }

    /// <summary>
    /// The window gets the local house adverts; headless and replayed runs stay offline, so no
    /// advert's real-time answer changes what a run does.
    /// </summary>
    private static Engine.Ads.IAdvertisingPlatform AdvertisingFor(AppOptions options)
    {
        var mode = options.Ads ?? (options.Headless || options.ReplayPath is not null ? "off" : "normal");
        return string.Equals(mode, "off", StringComparison.OrdinalIgnoreCase)
            ? new Engine.Ads.OfflineAdvertising()
            : new Engine.Ads.HouseAdvertising(Engine.Ads.HouseAdsOptions.Parse(mode, out _));
    }
}
