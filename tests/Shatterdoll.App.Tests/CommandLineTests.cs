using Shatterdoll.App;

namespace Shatterdoll.App.Tests;

public sealed class CommandLineTests
{
    public static TheoryData<string[], AppOptions> ValidLines => new()
    {
        { [], new AppOptions() },
        { ["--headless"], new AppOptions { Headless = true } },
        { ["--frames", "30"], new AppOptions { Frames = 30 } },
        { ["--frames=7"], new AppOptions { Frames = 7 } },
        { ["--fixed-dt", "0.0166"], new AppOptions { FixedDeltaTime = 0.0166f } },
        { ["--screenshot", "out/shot.png"], new AppOptions { ScreenshotPath = "out/shot.png" } },
        { ["--scene", "2"], new AppOptions { Scene = 2 } },
        { ["--seed", "-5"], new AppOptions { Seed = -5 } },
        { ["--profile", "/tmp/p"], new AppOptions { ProfileDirectory = "/tmp/p" } },
        { ["--dev"], new AppOptions { Dev = true } },
        { ["--graphics", "Low"], new AppOptions { Graphics = Engine.GraphicsQuality.Low } },
        { ["--graphics=high"], new AppOptions { Graphics = Engine.GraphicsQuality.High } },
        { ["--help"], new AppOptions { Help = true } },
        { ["-h"], new AppOptions { Help = true } },
        {
            ["--headless", "--frames", "5", "--fixed-dt", "0.02", "--seed", "42", "--scene", "0", "--profile", "p", "--dev"],
            new AppOptions { Headless = true, Frames = 5, FixedDeltaTime = 0.02f, Seed = 42, Scene = 0, ProfileDirectory = "p", Dev = true }
        },
    };

    [Theory]
    [MemberData(nameof(ValidLines))]
    public void ValidLinesGiveTheirOptions(string[] args, AppOptions expected)
    {
        var (options, error) = CommandLine.Parse(args);
        Assert.Null(error);
        Assert.Equal(expected, options);
    }

    [Theory]
    [InlineData("unknown option --window", "--window")]
    [InlineData("unexpected word 'play'", "play")]
    [InlineData("option --frames needs a value", "--frames")]
    [InlineData("option --frames needs a value", "--frames", "--headless")]
    [InlineData("--frames needs a whole number of at least 1, not '0'", "--frames", "0")]
    [InlineData("--frames needs a whole number of at least 1, not 'ten'", "--frames", "ten")]
    [InlineData("--fixed-dt needs a number of seconds above 0, not '-1'", "--fixed-dt", "-1")]
    [InlineData("--fixed-dt needs a number of seconds above 0, not 'NaN'", "--fixed-dt", "NaN")]
    [InlineData("--scene needs a build index of 0 or more, not '-1'", "--scene", "-1")]
    [InlineData("--seed needs a whole number, not '1.5'", "--seed", "1.5")]
    [InlineData("option --screenshot needs a value", "--screenshot")]
    [InlineData("option --profile needs a value", "--profile=")]
    [InlineData("option --headless takes no value", "--headless=yes")]
    [InlineData("--graphics needs low, medium or high, not 'ultra'", "--graphics", "ultra")]
    [InlineData("--graphics needs low, medium or high, not '1'", "--graphics", "1")]
    [InlineData("option --seed is given twice", "--seed", "1", "--seed", "2")]
    [InlineData("--screenshot needs the window: leave out --headless", "--headless", "--screenshot", "a.png")]
    public void BadLinesAreRefusedWithTheReason(string reason, params string[] args)
    {
        var (options, error) = CommandLine.Parse(args);
        Assert.Null(options);
        Assert.Equal(reason, error);
    }

    [Fact]
    public void AnUnknownOptionPrintsTheUsageAndExitsWithTwo()
    {
        var (code, stdout, stderr) = Run("--bogus");
        Assert.Equal(2, code);
        Assert.Empty(stdout);
        Assert.StartsWith("error: unknown option --bogus", stderr, StringComparison.Ordinal);
        Assert.Contains(CommandLine.Usage, stderr, StringComparison.Ordinal);
    }

    [Fact]
    public void HelpPrintsTheUsageAndStartsNothing()
    {
        var (code, stdout, stderr) = Run("--help");
        Assert.Equal(0, code);
        Assert.Contains("--screenshot FILE", stdout, StringComparison.Ordinal);
        Assert.Empty(stderr);
    }

    [Fact]
    public void AVerbTakesTheRestOfTheLine()
    {
        // The vox verb answers a missing action with its own usage: proof the words reached it.
        var (code, _, stderr) = Run("vox", "--frames");
        Assert.Equal(2, code);
        Assert.Contains("usage: vox", stderr, StringComparison.Ordinal);
        Assert.Contains("vox", VerbDispatch.Verbs);
    }

    private static (int Code, string Stdout, string Stderr) Run(params string[] args)
    {
        using var stdout = new StringWriter();
        using var stderr = new StringWriter();
        var code = Program.Run(args, stdout, stderr, new GameHost { LoadScene = (_, _) => throw new InvalidOperationException("no scene should load") });
        return (code, stdout.ToString(), stderr.ToString());
    }
}
