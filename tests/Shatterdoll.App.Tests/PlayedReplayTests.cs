using System.Text.Json.Nodes;
using Shatterdoll.App;
using Shatterdoll.Engine;

namespace Shatterdoll.App.Tests;

/// <summary>
/// The shipped levels played from the recorded mouse moves in Replays/ (hand-written in the
/// replay format), headless at the 0.02 s physics step, and judged by their run reports.
/// </summary>
public sealed class PlayedReplayTests : IDisposable
{
    private const float Step = 0.02f;
    private readonly string folder = Directory.CreateTempSubdirectory("shatterdoll-played-").FullName;
    private readonly PackedFilesScope content = new();

    public void Dispose()
    {
        content.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void The_drag_tool_lifts_the_whole_figure_by_its_chest_above_where_it_stood()
    {
        var standing = Report("Level1", null, 55);
        var lifted = Report("Level1", "lift-torso.txt", 160);

        var torsoStood = Limb(standing, "torso")["position"]![1]!.GetValue<double>();
        var torso = Limb(lifted, "torso")["position"]![1]!.GetValue<double>();
        Assert.True(torso > torsoStood + 1.5, $"torso at {torso}, stood at {torsoStood}");
        // Off the floor, feet and all.
        Assert.All(lifted["limbs"]!.AsArray(), l => Assert.True(l!["position"]![1]!.GetValue<double>() > 1.4, l.ToJsonString()));
    }

    [Fact]
    public void The_drag_tool_lifts_the_anvil()
    {
        var lying = Body(Report("WeaponShowcase", null, 55), "Anvil")["position"]![1]!.GetValue<double>();
        var lifted = Body(Report("WeaponShowcase", "lift-anvil.txt", 160), "Anvil")["position"]![1]!.GetValue<double>();

        Assert.True(lifted > lying + 2, $"anvil at {lifted}, lay at {lying}");
    }

    [Fact]
    public void An_axe_swung_through_the_figure_knocks_voxels_out_of_it()
    {
        var report = Report("Level1", "swing-axe.txt", 520);

        var limbs = report["limbs"]!.AsArray();
        var before = limbs.Sum(l => l!["voxelsAtStart"]!.GetValue<int>());
        var after = limbs.Sum(l => l!["voxels"]!.GetValue<int>());
        Assert.True(after < before, $"{before} voxels before the swings, {after} after");
        Assert.Equal(0, report["errors"]!.GetValue<int>());
    }

    [Theory]
    [InlineData("tear-arm.txt", "arm_left")]
    [InlineData("tear-leg.txt", "leg_left")]
    [InlineData("tear-head.txt", "head")]
    public void A_limb_torn_off_leaves_the_figure_lying_still_within_two_seconds(string replay, string torn)
    {
        // The second strike tears the part off at frame 70 (1.4 s); 100 frames are 2 s. The legs
        // give way at once, the controller gives up at its check at 2 s and the upper body folds
        // back from there.
        AssertLyingStill(replay, torn, 170);

        // And no leg is left standing (a standing leg's centre is 1.35 up, a lying one's about 0.5):
        // a torn-off leg on its own topples off its pointed shoe, which takes it a little longer.
        var later = Report("Level1", replay, 270, dev: true);
        Assert.All(later["limbs"]!.AsArray().Where(p => ((string)p!["name"]!).StartsWith("leg", StringComparison.Ordinal)), leg => Assert.True(leg!["position"]![1]!.GetValue<double>() < 0.8, leg.ToJsonString()));
    }

    [Fact]
    public void A_head_torn_off_just_before_the_check_lands_on_the_lying_body_and_lies_still_within_two_seconds()
    {
        // Torn at frame 90, the head lands beside the figure's legs about as the body lands on its
        // back. Before torn heads got their landing drag, a leg here still moved at 1.4 units/s.
        AssertLyingStill("tear-head-late.txt", "head", 190);
    }

    [Fact]
    public void With_music_switched_off_a_level_sounds_no_music_and_with_it_on_a_restart_starts_it_only_once()
    {
        var off = MusicVoices(music: false, replay: null);
        var on = MusicVoices(music: true, replay: "restart-twice.txt");

        Assert.Equal(0, off);
        Assert.Equal(1, on);
    }

    // Frames after the tear: torso centre below 40% of its standing height, every part (the
    // torn one too) slower than 0.5 units/s.
    private void AssertLyingStill(string replay, string torn, int frames)
    {
        var standing = Limb(Report("Level1", null, 55), "torso")["position"]![1]!.GetValue<double>();
        var lying = Report("Level1", replay, frames, dev: true);

        Assert.All(lying["limbs"]!.AsArray(), part => Assert.Equal((string)part!["name"]! == torn, part["dead"]!.GetValue<bool>()));
        var torso = Limb(lying, "torso")["position"]![1]!.GetValue<double>();
        Assert.True(torso < 0.4 * standing, $"torso centre at {torso}, stood at {standing}");
        // Every part, the torn one too: nothing still rolling.
        Assert.All(lying["limbs"]!.AsArray(), part => Assert.True(part!["speed"]!.GetValue<double>() < 0.5, part.ToJsonString()));
    }

    private JsonObject Report(string scene, string? replay, int frames, bool dev = false)
    {
        var path = Path.Combine(folder, $"{scene}-{replay ?? "idle"}-{frames}.json");
        var options = new AppOptions
        {
            Headless = true,
            Dev = dev,
            Frames = frames,
            FixedDeltaTime = Step,
            Seed = 5,
            Scene = SceneManager.GetBuildIndex(scene),
            ProfileDirectory = folder,
            ReplayPath = replay is null ? null : Path.Combine(AppContext.BaseDirectory, "Replays", replay),
            ReportPath = path,
        };
        var wasDev = DevMode.Enabled;
        try
        {
            Assert.Equal(0, new GameHost().Run(options, TextWriter.Null, TextWriter.Null));
        }
        finally
        {
            // The host switches development mode for the whole process; later tests expect it as it was.
            DevMode.Enabled = wasDev;
        }

        return JsonNode.Parse(File.ReadAllText(path))!.AsObject();
    }

    // Counts the looping music voices the level starts, on a device that keeps every play.
    private int MusicVoices(bool music, string? replay)
    {
        var profile = Directory.CreateDirectory(Path.Combine(folder, music ? "music-on" : "music-off")).FullName;
        var stored = SettingsStore.Open(profile);
        stored.SetInt("Music", music ? 1 : 0);
        Assert.True(stored.Save());
        var device = new NullAudioDevice();
        var host = new GameHost
        {
            LoadScene = (world, index) =>
            {
                world.RequireSystem<AudioSystem>().UseDevice(device);
                return GameHost.LoadFromBuildList(world, index);
            },
        };
        var options = new AppOptions
        {
            Headless = true,
            Frames = 200,
            FixedDeltaTime = Step,
            Scene = SceneManager.GetBuildIndex("Level1"),
            ProfileDirectory = profile,
            ReplayPath = replay is null ? null : Path.Combine(AppContext.BaseDirectory, "Replays", replay),
        };
        try
        {
            Assert.Equal(0, host.Run(options, TextWriter.Null, TextWriter.Null));
        }
        finally
        {
            MusicManager.DestroyInstance();
        }

        return device.Plays.Count(p => p.Clip.Name == "Music");
    }

    private static JsonNode Limb(JsonObject report, string name) =>
        report["limbs"]!.AsArray().First(l => (string?)l!["name"] == name)!;

    private static JsonNode Body(JsonObject report, string name) =>
        report["bodies"]!.AsArray().First(b => (string?)b!["name"] == name)!;
}
