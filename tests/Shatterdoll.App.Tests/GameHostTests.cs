/*
 * Runs GameHost from start to exit and checks its exit code, its error output and the order of its
 * shutdown. Tests replace LoadScene to place a QuitProbe in the scene or to observe the load, and
 * one replaces the window backend with FakeWindow. The probe counts its updates and stores the
 * count when the application quits, so the saved settings show whether quit hooks ran before the
 * save. Each test has a temporary profile folder, while packed content, resource caches and the
 * build list are shared by the process.
 */
using Shatterdoll.App;
using Shatterdoll.Engine;

namespace Shatterdoll.App.Tests;

public sealed class GameHostTests : IDisposable
{
    private readonly string profile = Directory.CreateTempSubdirectory("shatterdoll-host-").FullName;

    public void Dispose() => Directory.Delete(profile, recursive: true);

    [Fact]
    public void AHeadlessRunPlaysItsFramesThenRunsQuitHooksBeforeSavingTheSettings()
    {
        var frames = 0;
        var host = new GameHost
        {
            LoadScene = (world, index) =>
            {
                Assert.Equal(0, index);
                // The probe is added inside the scene callback, so it is there for the first of
                // the 12 frames.
                world.LoadSceneNow("test", index, w => new SceneObject(w, "probe").AddComponent<QuitProbe>().Frames = () => frames++);
                return true;
            },
        };

        var code = host.Run(new AppOptions { Headless = true, Frames = 12, FixedDeltaTime = 0.02f, ProfileDirectory = profile }, TextWriter.Null, TextWriter.Null);

        Assert.Equal(0, code);
        Assert.Equal(12, frames);
        // The quit hook wrote after the last frame; the save afterwards must hold it.
        var saved = new SettingsStore(Path.Combine(profile, SettingsStore.FileName));
        // A new store reads the value from the file. 12 is the probe's full count, so it can only
        // come from the quit hook.
        Assert.Equal(12, saved.GetInt("probe.frames"));
    }

    [Fact]
    public void SettingsThatCouldNotBeSavedOnQuitEndTheRunWithExitCodeOne()
    {
        // A profile folder below a plain file can never be made, not even by root.
        var blocker = Path.Combine(profile, "a file");
        File.WriteAllText(blocker, "not a folder");
        var host = new GameHost
        {
            LoadScene = (world, index) =>
            {
                world.LoadSceneNow("test", index, w => new SceneObject(w, "probe").AddComponent<QuitProbe>());
                return true;
            },
        };
        using var log = Log.Record();

        // The run itself goes well; the only thing that fails is creating the profile folder
        // beneath a plain file when the settings are saved.
        var code = host.Run(new AppOptions { Headless = true, Frames = 2, ProfileDirectory = Path.Combine(blocker, "profile") }, TextWriter.Null, TextWriter.Null);

        Assert.Equal(1, code);
        // The failure is logged once, with the full path of the settings file.
        Assert.StartsWith($"Could not save settings to {Path.Combine(blocker, "profile", SettingsStore.FileName)}", Assert.Single(log.Errors), StringComparison.Ordinal);
    }

    [Fact]
    public void TheSeedMakesRunsRepeatable()
    {
        var firsts = new List<int>();
        for (var run = 0; run < 2; run++)
        {
            var host = new GameHost
            {
                LoadScene = (world, index) =>
                {
                    // Drawn before the scene is loaded, so the generator has to be seeded before
                    // LoadScene is called.
                    firsts.Add(Rng.Range(0, int.MaxValue));
                    return GameHost.LoadFromBuildList(world, index);
                },
            };
            // The runs share one process and one generator, so the second repeats the first number
            // only if each run seeds afresh.
            Assert.Equal(0, host.Run(new AppOptions { Headless = true, Frames = 3, Seed = 1234, ProfileDirectory = profile }, TextWriter.Null, TextWriter.Null));
        }

        Assert.Equal(firsts[0], firsts[1]);
    }

    [Fact]
    public void AMissingSceneFailsWithExitCodeOne()
    {
        using var stderr = new StringWriter();
        // LoadScene is left at its default here, so the message comes from the host's own lookup
        // of index 99.
        var code = new GameHost().Run(new AppOptions { Headless = true, Frames = 1, Scene = 99, ProfileDirectory = profile }, TextWriter.Null, stderr);
        Assert.Equal(1, code);
        Assert.Equal("error: there is no scene with build index 99", stderr.ToString().Trim());
    }

    [Fact]
    public void ABrokenContentDocumentAtStartIsOneErrorLineNamingItsFileAndExitCodeOne()
    {
        var content = Directory.CreateDirectory(Path.Combine(profile, "content")).FullName;
        void Write(string path, string text)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(content, path))!);
            File.WriteAllText(Path.Combine(content, path), text);
        }

        Write("scenes/build.json", """["Yard"]""");
        Write("scenes/Yard.json", """{ "objects": [ { "template": "Props/Crate" }, { "template": "Props/Crate", "name": "Second crate" } ] }""");
        Write("templates/Props/Crate.json", """{ "name": "Crate", "components": [ { "type": "MeshRenderer", "settings": { "material": "materials/Wood" } } ] }""");
        // The text breaks off inside the colour array. The fault is reached step by step: the
        // build list names Yard, Yard uses Props/Crate, and the crate's renderer needs this
        // material.
        Write("materials/Wood.json", """{ "color": [0.6, 0.4 """);
        // The content root is switched first; the cache is then emptied and the build list
        // reloaded, so that both are read from the new folder.
        PackedFiles.Initialise(content);
        Resources.ClearCache();
        SceneManager.ReloadBuildList();
        using var stderr = new StringWriter();
        try
        {
            var code = new GameHost().Run(new AppOptions { Headless = true, Frames = 1, ProfileDirectory = profile }, TextWriter.Null, stderr);

            Assert.Equal(1, code);
            // Yard uses the crate twice, yet the fault must be reported in a single line.
            var line = Assert.Single(stderr.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
            // The line leads from the template and its setting to the material file that could not
            // be read.
            Assert.StartsWith("error: templates/Props/Crate.json: Crate: MeshRenderer.material: ", line, StringComparison.Ordinal);
            Assert.Contains("materials/Wood.json: not valid JSON: ", line, StringComparison.Ordinal);
        }
        finally
        {
            // The content root and caches belong to the process, so they are put back even when an
            // assertion fails; otherwise later tests would read this broken content.
            PackedFiles.Initialise();
            Resources.ClearCache();
            SceneManager.ReloadBuildList();
        }
    }

    [Fact]
    public void ClosingTheWindowEndsTheRunAndAFailedScreenshotStillShutsDownWithExitCodeOne()
    {
        // The options below set no frame count, so only the window's close request ends the run.
        var window = new FakeWindow { CloseAfterFrames = 4 };
        var quitHooks = 0;
        var host = new GameHost
        {
            CreateWindowBackend = _ => window,
            LoadScene = (world, index) =>
            {
                world.LoadSceneNow("test", index, w => new SceneObject(w, "probe").AddComponent<QuitProbe>().Quit = () => quitHooks++);
                return true;
            },
        };
        using var stderr = new StringWriter();

        var code = host.Run(new AppOptions { ScreenshotPath = "shot.png", ProfileDirectory = profile }, TextWriter.Null, stderr);

        Assert.Equal(1, code);
        Assert.Equal(4, window.Frames);
        // The screenshot fails, but the quit hook still runs, and only once.
        Assert.Equal(1, quitHooks);
        Assert.Equal("error: the screenshot could not be written to shot.png: disk full", stderr.ToString().Trim());
        Assert.True(window.Disposed);
    }

    /// <summary>
    /// A backend without a real window: it counts rendered frames, asks to close once
    /// CloseAfterFrames is reached, and fails each screenshot with an IOException.
    /// </summary>
    private sealed class FakeWindow : IBackend
    {
        public int CloseAfterFrames { get; init; }

        public int Frames { get; private set; }

        public bool Disposed { get; private set; }

        public string Name => "fake";

        public bool HasWindow => true;

        public bool CloseRequested => Frames >= CloseAfterFrames;

        /// <summary>
        /// A constant frame time keeps the run independent of the machine's speed.
        /// </summary>
        public float MeasureFrameSeconds() => 0.02f;

        public void BeginFrame(World world)
        {
        }

        public void Render(World world) => Frames++;

        public void SaveScreenshot(string path) => throw new IOException("disk full");

        public void Dispose() => Disposed = true;
    }

    /// <summary>
    /// Counts its updates and writes the count to the current settings when the application quits.
    /// The two callbacks are optional and let a test count frames or quit calls from outside.
    /// </summary>
    private sealed class QuitProbe : Component
    {
        private int seen;

        public Action? Frames { get; set; }

        public Action? Quit { get; set; }

        protected override void Update()
        {
            seen++;
            Frames?.Invoke();
        }

        protected override void OnApplicationQuit()
        {
            Quit?.Invoke();
            // Written only here, so the key is missing from the saved file if the settings are
            // saved before the quit hooks run.
            SettingsStore.Current.SetInt("probe.frames", seen);
        }
    }
}
