/*
 * Two headless runs through the game host. The first brings models into a level both by option and
 * by a replayed drop, then looks up their names and positions among the report's bodies. The
 * second starts in the title scene, where the same option must end the run with an error. Profile,
 * replay and report live in a temporary folder that goes away with each test.
 */
using System.Text.Json.Nodes;
using Shatterdoll.App;

namespace Shatterdoll.App.Tests;

/// <summary>--spawn-vox and a replayed "drop" line, in a headless run of Level 1, as the run report shows them.</summary>
public sealed class StartingModelsTests : IDisposable
{
    private static readonly string Samples = RepositoryFolders.Shared("vox-samples");
    private readonly TempFolder folder = new();
    private readonly PackedFilesScope content = new();

    public void Dispose()
    {
        content.Dispose();
        folder.Dispose();
    }

    [Fact]
    public void ModelsFromTheCommandLineAndFromAReplayedDropAreBodiesNamedAfterTheirFiles()
    {
        // The mouse moves at frame 1, ahead of the drop at frame 3, because the drop line holds
        // only a path and no place.
        var replay = folder.Write("drop.txt", $"# a drop onto the floor right of the figure\n1 mouse-move 900 560\n3 drop {Path.Combine(Samples, "chr_knight.vox")}\n");
        var report = folder["run.json"];
        var code = new GameHost().Run(
            new AppOptions
            {
                Headless = true,
                Scene = Engine.SceneManager.GetBuildIndex("Level1"),
                Frames = 60,
                FixedDeltaTime = 1f / 60f,
                ReplayPath = replay,
                ReportPath = report,
                SpawnVox = [Path.Combine(Samples, "chr_sword.vox"), Path.Combine(Samples, "ff1.vox")],
                ProfileDirectory = folder.FullPath,
            },
            TextWriter.Null,
            TextWriter.Null);

        // Checked before the report is read, so a failed run shows up as its exit code and not as
        // a missing file.
        Assert.Equal(0, code);
        var entries = JsonNode.Parse(File.ReadAllText(report))!["bodies"]!.AsArray();
        var bodies = entries.Select(b => (string?)b!["name"]).ToList();
        Assert.Contains("chr_knight", bodies);
        Assert.Contains("chr_sword", bodies);
        Assert.Contains("ff1", bodies);
        // A body must carry its file's name, not a generic one.
        Assert.DoesNotContain(bodies, name => name!.StartsWith("VoxelModel", StringComparison.Ordinal));

        // The row from the command line is laid out once the yard is built: inside its walls (11.4 out).
        foreach (var name in (string[])["chr_sword", "ff1"])
        {
            // The first number of the position is x, the sideways one.
            var x = (float)entries.First(b => (string?)b!["name"] == name)!["position"]![0]!;
            Assert.InRange(x, -11f, 11f);
        }
    }

    [Fact]
    public void ModelsFromTheCommandLineNeedASceneThatTakesThem()
    {
        var stderr = new StringWriter();
        var code = new GameHost().Run(
            new AppOptions { Headless = true, Scene = Engine.SceneManager.GetBuildIndex("Title"), Frames = 2, SpawnVox = [Path.Combine(Samples, "chr_sword.vox")], ProfileDirectory = folder.FullPath },
            TextWriter.Null,
            stderr);

        // The run must fail rather than go on without the model.
        Assert.Equal(1, code);
        Assert.Equal("error: --spawn-vox: this scene takes no dropped models; start in a level (--scene Level1)", stderr.ToString().Trim());
    }
}
