/*
 * Runs a level and the title scene headless for 60 frames each and reads the replay part of the
 * JSON report. The level must report every frame held, within the byte budget; the title must
 * report no replay at all, which the zero in its test data stands for.
 */
using System.Text.Json.Nodes;
using Shatterdoll.App;

namespace Shatterdoll.App.Tests;

public sealed class ReplayReportRunTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("shatterdoll-replay-").FullName;
    private readonly PackedFilesScope content = new();

    public void Dispose()
    {
        content.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Theory]
    [InlineData("Level1", 60)]
    [InlineData("Title", 0)]
    public void TheReportSaysWhatTheReplayBufferHoldsWithinItsBudget(string scene, int frames)
    {
        var report = Path.Combine(folder, scene + ".json");
        var code = new GameHost().Run(new AppOptions
        {
            Headless = true, Scene = Engine.SceneManager.GetBuildIndex(scene), Frames = 60, FixedDeltaTime = 1f / 60f,
            Seed = 1, ReportPath = report, ProfileDirectory = folder,
        }, TextWriter.Null, TextWriter.Null);

        Assert.Equal(0, code);
        var replay = JsonNode.Parse(File.ReadAllText(report))!["replay"];
        if (frames == 0)
        {
            Assert.Null(replay);
            return;
        }

        Assert.Equal(frames, (int)replay!["frames"]!);
        // 60 frames span 59 steps, so about 0.98 s, compared to two decimals.
        Assert.Equal((frames - 1) / 60.0, (double)replay["seconds"]!, 2);
        Assert.InRange((long)replay["heldBytes"]!, 1, (long)replay["budgetBytes"]!);
    }
}
