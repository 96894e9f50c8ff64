/*
 * Replays a small input recording through a headless run of Level1 and reads the outcome from the
 * JSON report the run writes. The recording, the report and the profile share one temporary
 * folder, which Dispose deletes.
 */
using System.Text.Json.Nodes;
using Shatterdoll.App;

namespace Shatterdoll.App.Tests;

public sealed class TimeControlsRunTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("shatterdoll-time-").FullName;
    private readonly PackedFilesScope content = new();

    public void Dispose()
    {
        content.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void TwoSlowMotionPressesAndAPauseInLevel1AreInTheReportAndItsGameTime()
    {
        var replay = Path.Combine(folder, "time.txt");
        // Each line after the header gives a frame number, an event and a key. T goes down at
        // frames 10 and 12 and P at frame 20.
        File.WriteAllText(replay, string.Join('\n',
            "# Shatterdoll input recording: scene Level1, window 1280x720",
            "10 key-down T", "11 key-up T", "12 key-down T", "13 key-up T",
            "20 key-down P", "21 key-up P", ""));
        var report = Path.Combine(folder, "report.json");

        var code = new GameHost().Run(new AppOptions
        {
            Headless = true, Scene = Engine.SceneManager.GetBuildIndex("Level1"), Frames = 60, FixedDeltaTime = 1f / 60f,
            Seed = 1, ReplayPath = replay, ReportPath = report, ProfileDirectory = folder,
        }, TextWriter.Null, TextWriter.Null);

        Assert.Equal(0, code);
        var doc = JsonNode.Parse(File.ReadAllText(report))!.AsObject();
        Assert.Equal(0.25, (double)doc["timeScale"]!);
        // The pause is reported apart from the scale, which stays at 0.25. The simulated time
        // comes to about (10 + 2 x 0.5 + 8 x 0.25) / 60 = 0.217 s.
        Assert.True((bool)doc["paused"]!);
        // About ten frames at 1x, two at 0.5x, eight at 0.25x, then nothing: far less than 60 frames' second.
        Assert.InRange((double)doc["simulatedSeconds"]!, 0.17, 0.26);
    }
}
