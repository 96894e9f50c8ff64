/*
 * Runs the game host headless and checks its JSON report, its exit code and its error text. Most
 * tests call the host in-process, with a temporary folder as profile so that no player's settings
 * leak in; the repeatability test starts the built game twice through RunProcess instead. The
 * folder also takes the replays and reports, and Dispose deletes it after each test.
 */
using System.Text.Json.Nodes;
using Shatterdoll.App;

namespace Shatterdoll.App.Tests;

public sealed class RunCaptureTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("shatterdoll-capture-").FullName;
    private readonly PackedFilesScope content = new();

    public void Dispose()
    {
        content.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void TheReportHoldsItsFieldsInOrderWithTheFigureAndTheWeaponsOfLevel1()
    {
        // The out folder does not exist yet, so the run has to create it.
        var report = Path.Combine(folder, "out", "report.json");
        Assert.Equal(0, Run(new AppOptions { Headless = true, Frames = 30, FixedDeltaTime = 1f / 60f, Seed = 3, ReportPath = report }));

        var doc = JsonNode.Parse(File.ReadAllText(report))!.AsObject();
        // Only the first 13 keys are pinned, in order; fields added after them do not break the
        // test.
        Assert.Equal(
            ["scene", "frames", "simulatedSeconds", "frameMs", "workMs", "counts", "limbs", "bodies", "voxelObjects", "balance", "nativeAllocations", "warnings", "errors"],
            doc.Select(p => p.Key).Take(13));
        Assert.Equal("Level1", (string?)doc["scene"]);
        Assert.Equal(30, (int)doc["frames"]!);
        // 30 frames of 1/60 s.
        Assert.Equal(0.5, (double)doc["simulatedSeconds"]!, 3);
        Assert.Equal(["mean", "p50", "p95", "p99", "max"], doc["frameMs"]!.AsObject().Select(p => p.Key));
        // Work is a part of the frame, so its longest time cannot exceed the longest frame.
        Assert.True((double)doc["workMs"]!["max"]! <= (double)doc["frameMs"]!["max"]!);
        Assert.Equal(["objects", "renderers", "bodies", "awakeBodies"], doc["counts"]!.AsObject().Select(p => p.Key).Take(4));

        var limbs = doc["limbs"]!.AsArray();
        Assert.Equal(["torso", "head", "arm_left", "arm_right", "leg_left", "leg_right"], limbs.Select(l => (string?)l!["name"]));
        Assert.All(limbs, l =>
        {
            Assert.True((int)l!["voxelsAtStart"]! > 0);
            // Nothing has struck the figure in these 30 frames, so no voxel may be missing.
            Assert.Equal((int)l["voxelsAtStart"]!, (int)l["voxels"]!);
            Assert.False((bool)l["dead"]!);
            Assert.Equal(3, l["position"]!.AsArray().Count);
            // The figure stands in the middle of the default 1280 x 720 view.
            var screen = l["screen"]!.AsArray();
            Assert.InRange((double)screen[0]!, 0, 1280);
            Assert.InRange((double)screen[1]!, 0, 720);
        });

        var bodies = doc["bodies"]!.AsArray().Select(b => (string?)b!["name"]).ToList();
        // The first argument is the superset: the three weapons must be among the bodies, and
        // others may be there too.
        Assert.Subset(bodies.ToHashSet(), new HashSet<string?> { "Axe", "Pickaxe", "BaseballBat" });
        // The figure's parts are listed under limbs and must not turn up again as bodies.
        Assert.DoesNotContain("torso", bodies);
        Assert.True((int)doc["voxelObjects"]!["count"]! >= limbs.Count);
        Assert.Equal(0, (int)doc["balance"]!); // a fresh profile's diamonds
        Assert.Equal(0, (int)doc["errors"]!);
    }

    [Fact]
    public void TheReportGivesTheBalanceThePlayerHas()
    {
        var store = new Engine.SettingsStore(Path.Combine(folder, Engine.SettingsStore.FileName));
        store.SetString("PlayerInventory", "{\"currency\":4321,\"skipits\":0,\"adSkip\":false,\"virtualGoods\":[7,6,8,0]}");
        // Must be saved before the run, which reads the profile from this same folder.
        store.Save();
        var report = Path.Combine(folder, "report.json");

        Assert.Equal(0, Run(new AppOptions { Headless = true, Frames = 5, FixedDeltaTime = 1f / 60f, ReportPath = report }));

        Assert.Equal(4321, (int)JsonNode.Parse(File.ReadAllText(report))!["balance"]!);
    }

    [Fact]
    public void AMalformedReplayStopsTheRunBeforeItsFirstFrame()
    {
        var replay = Path.Combine(folder, "bad.txt");
        File.WriteAllText(replay, "# hand-written\n10 mouse-move 5 5\n11 mouse-down thumb\n");
        var frames = 0;
        using var stderr = new StringWriter();
        // Counts scene loads, so zero shows that the run stopped before even a level was loaded.
        var host = new GameHost { LoadScene = (_, _) => { frames++; return true; } };

        var code = host.Run(new AppOptions { Headless = true, Frames = 5, ReplayPath = replay, ProfileDirectory = folder }, TextWriter.Null, stderr);

        Assert.Equal(1, code);
        Assert.Equal(0, frames);
        Assert.Equal($"error: --replay: {replay} line 3: mouse-down takes one button: left, right or middle", stderr.ToString().Trim());
    }

    [Fact]
    public void AFolderOrADeviceGivenForTheReplayOrRecordingIsNamedForWhatItIs()
    {
        var cases = new List<(AppOptions Options, string Error)>
        {
            (new AppOptions { ReplayPath = folder }, $"error: --replay: {folder} is a folder, not a file."),
            (new AppOptions { RecordPath = folder }, $"error: --record: {folder} is a folder, not a file"),
        };
        if (!OperatingSystem.IsWindows())
        {
            // Read to its end, /dev/zero never ends.
            cases.Add((new AppOptions { ReplayPath = "/dev/zero" }, "error: --replay: /dev/zero is a device, pipe or socket, not a regular file."));
        }

        foreach (var (options, error) in cases)
        {
            // A new writer for each case, so that the text compared holds that case's error alone.
            using var stderr = new StringWriter();
            var host = new GameHost { LoadScene = (_, _) => true };

            var code = host.Run(options with { Headless = true, Frames = 1, ProfileDirectory = folder }, TextWriter.Null, stderr);

            Assert.Equal(1, code);
            Assert.Equal(error, stderr.ToString().Trim());
        }
    }

    [Fact]
    public void AReplayedRunRepeatsItsReportInAnotherProcessApartFromTheClockTimes()
    {
        // Drag the torso up from the middle of the view, let go, and turn the wheel.
        var replay = Path.Combine(folder, "lift.txt");
        var lines = new List<string> { "# lift the figure by the torso", "20 mouse-move 640 315", "21 mouse-down left" };
        // Frames 22 to 41 move the mouse up 8 pixels at a time, from y 315 to 163, with the button
        // held since frame 21.
        lines.AddRange(Enumerable.Range(0, 20).Select(i => $"{22 + i} mouse-move 640 {315 - (8 * i)}"));
        lines.AddRange(["70 mouse-up left", "80 wheel -1"]);
        File.WriteAllLines(replay, lines);

        // Two processes: orders that hang on hash codes or worker timing differ between them.
        var reports = new List<string>();
        for (var run = 0; run < 2; run++)
        {
            // Each run writes its own file, so the second report cannot be the first one read
            // again.
            var report = Path.Combine(folder, $"report{run}.json");
            Assert.Equal(0, RunProcess("--headless", "--scene", "Level1", "--frames", "150", "--fixed-dt", "0.0166667", "--seed", "11",
                "--replay", replay, "--report", report, "--profile", folder));
            var doc = JsonNode.Parse(File.ReadAllText(report))!.AsObject();
            // These four are measured by the real clock and differ from run to run. Everything
            // left must match to the character, the order of the keys included.
            doc.Remove("frameMs");
            doc.Remove("workMs");
            doc["hits"]!.AsObject().Remove("firstMs");
            doc["hits"]!.AsObject().Remove("mainMs");
            reports.Add(doc.ToJsonString());
        }

        Assert.Equal(reports[0], reports[1]);
    }

    private static int RunProcess(params string[] args)
    {
        // Starts the built game's dll with the dotnet host, which gives it a fresh process with
        // its own string hash seed.
        var start = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Shatterdoll.App.dll"));
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        using var process = System.Diagnostics.Process.Start(start)!;
        // Both pipes are drained while the game runs; a full pipe would block it and the wait
        // below would time out.
        _ = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(TimeSpan.FromMinutes(2)), "the game did not finish its frames");
        // Waits for the rest of the error text, so a failed run shows why it failed.
        Assert.True(process.ExitCode == 0, errors.Result);
        return process.ExitCode;
    }

    // Level 1 by name: the build list's order is the levels' to change.
    private int Run(AppOptions options) =>
        new GameHost().Run(options with { Scene = Engine.SceneManager.GetBuildIndex("Level1"), ProfileDirectory = folder }, TextWriter.Null, TextWriter.Null);
}
