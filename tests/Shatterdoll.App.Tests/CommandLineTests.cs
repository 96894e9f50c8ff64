/*
 * Checks how command lines become AppOptions or an error, and what the program prints and returns
 * for lines that must not start the game. The parsing tests call CommandLine.Parse and expect
 * either options or an error, with the other one null. The remaining tests go through the Run
 * helper, which captures both output streams and the exit code. All of them use the same fixed
 * list of three scenes.
 */
using Shatterdoll.App;

namespace Shatterdoll.App.Tests;

public sealed class CommandLineTests
{
    /// <summary>
    /// A scene's position here is its index. "Levels/Night" can be chosen by its full path or by
    /// its last part, in any case, and messages list it as "2 Night".
    /// </summary>
    private static readonly SceneChoice Scenes = new(["Level1", "Sandbox", "Levels/Night"]);

    /// <summary>
    /// Options are compared as a whole, so each line also shows that the options it does not
    /// mention keep their defaults.
    /// </summary>
    public static TheoryData<string[], AppOptions> ValidLines => new()
    {
        { [], new AppOptions() },
        { ["--headless"], new AppOptions { Headless = true } },
        { ["--frames", "30"], new AppOptions { Frames = 30 } },
        { ["--frames=7"], new AppOptions { Frames = 7 } },
        { ["--fixed-dt", "0.0166"], new AppOptions { FixedDeltaTime = 0.0166f } },
        { ["--screenshot", "out/shot.png"], new AppOptions { ScreenshotPath = "out/shot.png" } },
        { ["--scene", "1"], new AppOptions { Scene = 1 } },
        { ["--scene", "sandbox"], new AppOptions { Scene = 1 } },
        { ["--scene", "NIGHT"], new AppOptions { Scene = 2 } },
        { ["--scene", "levels/night"], new AppOptions { Scene = 2 } },
        { ["--seed", "-5"], new AppOptions { Seed = -5 } },
        { ["--profile", "/tmp/p"], new AppOptions { ProfileDirectory = "/tmp/p" } },
        { ["--dev"], new AppOptions { Dev = true } },
        {
            ["--headless", "--frames", "5", "--fixed-dt", "0.02", "--seed", "42", "--scene", "Level1", "--profile", "p", "--dev"],
            new AppOptions { Headless = true, Frames = 5, FixedDeltaTime = 0.02f, Seed = 42, Scene = 0, ProfileDirectory = "p", Dev = true }
        },
    };

    [Theory]
    [MemberData(nameof(ValidLines))]
    public void ValidLinesGiveTheirOptions(string[] args, AppOptions expected)
    {
        var (options, error) = CommandLine.Parse(args, Scenes);
        Assert.Null(error);
        Assert.Equal(expected, options);
    }

    /// <summary>
    /// The expected message comes first because the arguments are a params array, which has to be
    /// last. Some rows sit on a boundary: scene 3 is one past the last index, 0 frames is one below
    /// the minimum, and NaN reads as a number but is not above 0. An empty value, as in
    /// "--profile=", counts as a missing one.
    /// </summary>
    [Theory]
    [InlineData("Unrecognized command or argument '--window'.", "--window")]
    [InlineData("Unrecognized command or argument 'play'.", "play")]
    [InlineData("Required argument missing for option: '--frames'.", "--frames")]
    [InlineData("--frames needs a whole number of at least 1, not '0'", "--frames", "0")]
    [InlineData("--frames needs a whole number of at least 1, not 'ten'", "--frames", "ten")]
    [InlineData("--fixed-dt needs a number of seconds above 0, not '-1'", "--fixed-dt", "-1")]
    [InlineData("--fixed-dt needs a number of seconds above 0, not 'NaN'", "--fixed-dt", "NaN")]
    [InlineData("--scene: there is no scene '3'; the scenes are 0 Level1, 1 Sandbox, 2 Night", "--scene", "3")]
    [InlineData("--scene: there is no scene 'Level 1'; the scenes are 0 Level1, 1 Sandbox, 2 Night", "--scene", "Level 1")]
    [InlineData("--scene: there is no scene '-1'; the scenes are 0 Level1, 1 Sandbox, 2 Night", "--scene", "-1")]
    [InlineData("--seed needs a whole number, not '1.5'", "--seed", "1.5")]
    [InlineData("Required argument missing for option: '--screenshot'.", "--screenshot")]
    [InlineData("Required argument missing for option: '--profile'.", "--profile=")]
    [InlineData("Unrecognized command or argument 'yes'.", "--headless=yes")]
    [InlineData("Option '--seed' expects a single argument but 2 were provided.", "--seed", "1", "--seed", "2")]
    [InlineData("--screenshot needs the window: leave out --headless", "--headless", "--screenshot", "a.png")]
    public void BadLinesAreRefusedNamingTheOption(string reason, params string[] args)
    {
        var (options, error) = CommandLine.Parse(args, Scenes);
        // A refused line gives no partly filled options.
        Assert.Null(options);
        Assert.Equal(reason, error);
    }

    [Fact]
    public void SpawnTakesCatalogueNamesInAnyCaseOncePerWeaponAndRefusesOthersListingThem()
    {
        // Unlike --seed, --spawn may be repeated. The order is kept, and each name comes back in
        // the catalogue's spelling: "axe" becomes "Axe".
        var (options, error) = CommandLine.Parse(["--spawn", "axe", "--spawn", "RocketLauncher", "--spawn", "baseballbat"], Scenes);
        Assert.Null(error);
        Assert.Equal(["Axe", "RocketLauncher", "BaseballBat"], options!.Spawn);

        (options, error) = CommandLine.Parse(["--spawn", "Bazooka"], Scenes);
        Assert.Null(options);
        // Only the start and the end of the weapon list are compared, so weapons in between can
        // change without breaking this test.
        Assert.StartsWith("--spawn: there is no weapon 'Bazooka'; the weapons are Pickaxe, Axe, BaseballBat,", error, StringComparison.Ordinal);
        Assert.EndsWith("GrenadeLauncher, RocketLauncher", error, StringComparison.Ordinal);
        // Levels are goods too, but nothing one can place.
        Assert.NotNull(CommandLine.Parse(["--spawn", "Level 1"], Scenes).Error);
    }

    [Fact]
    public void ABadLineExitsWithTwoBeforeAnythingStarts()
    {
        var (code, stdout, stderr) = Run("--scene", "Nowhere");
        Assert.Equal(2, code);
        Assert.Empty(stdout);
        // Trimming the final line break first leaves exactly two entries: the reason and the
        // pointer to the help.
        Assert.Equal(
            ["error: --scene: there is no scene 'Nowhere'; the scenes are 0 Level1, 1 Sandbox, 2 Night", "Run 'Shatterdoll --help' for the usage."],
            stderr.TrimEnd().Split(Environment.NewLine));
    }

    [Fact]
    public void HelpListsTheOptionsAndTheScenesAndStartsNothing()
    {
        var (code, stdout, stderr) = Run("--help");
        // Asking for help is a success: exit code 0, with the text on the output stream and
        // nothing on the error stream.
        Assert.Equal(0, code);
        Assert.Empty(stderr);
        Assert.Contains("--screenshot <FILE>", stdout, StringComparison.Ordinal);
        Assert.Contains("vox", HelpText.Rows(stdout, "Commands:").Keys);
        // Cuts the text from the "Scenes" heading on, skips the heading's own line and takes one
        // row per scene, trimmed so that the indentation does not matter.
        var scenes = stdout[stdout.IndexOf("Scenes", StringComparison.Ordinal)..].Split(Environment.NewLine).Skip(1).Take(3).Select(l => l.Trim());
        Assert.Equal(["0   Level1", "1   Sandbox", "2   Night"], scenes);

        // A verb's help is its own, without the game's options or scenes.
        (code, stdout, _) = Run("vox", "inspect", "--help");
        Assert.Equal(0, code);
        Assert.Contains("<FILE>", stdout, StringComparison.Ordinal);
        Assert.DoesNotContain("--frames", stdout, StringComparison.Ordinal);
        Assert.DoesNotContain("Scenes", stdout, StringComparison.Ordinal);
    }

    [Fact]
    public void AVerbTakesTheRestOfTheLineAndRefusesTheGamesOptions()
    {
        // "--frames 3" is valid for the game, but after "vox" it is the verb that reads it, and it
        // has no such option.
        var (code, _, stderr) = Run("vox", "--frames", "3");
        Assert.Equal(2, code);
        Assert.Contains("error: Unrecognized command or argument '--frames'.", stderr, StringComparison.Ordinal);
        // The hint names the verb's own help and not the general one.
        Assert.Contains("Run 'Shatterdoll vox --help' for the usage.", stderr, StringComparison.Ordinal);
    }

    /// <summary>
    /// Runs a whole command line with captured output. The delegate that would start the game
    /// throws, because no line tested here may get that far.
    /// </summary>
    private static (int Code, string Stdout, string Stderr) Run(params string[] args)
    {
        using var stdout = new StringWriter();
        using var stderr = new StringWriter();
        var code = CommandLine.Run(args, stdout, stderr, Scenes, (_, _, _) => throw new InvalidOperationException("the game should not start"));
        return (code, stdout.ToString(), stderr.ToString());
    }
}
