/*
 * Starts the built game as a child process and judges it from outside, by its exit code, output
 * and files. One test opens a real window and examines the screenshot of its last frame; the other
 * runs headless and ends the game with SIGTERM. Both build their command line with AppStart and
 * keep the profile in a temporary folder, where settings.json shows that the game saved on its way
 * out.
 */
using System.Diagnostics;

namespace Shatterdoll.App.Tests;

public sealed class WindowSmokeTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("shatterdoll-window-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [WindowFact]
    public void TheGameOpensItsWindowDrawsTheSceneAndWritesTheLastFrame()
    {
        // The shots folder does not exist yet and the file name holds a space, so the app has to
        // create the one and cope with the other.
        var shot = Path.Combine(folder, "shots", "last frame.png");
        var (code, output) = RunApp("--frames", "30", "--screenshot", shot, "--fixed-dt", "0.0166", "--profile", Path.Combine(folder, "profile"));

        Assert.True(code == 0, $"the app exited with {code}:\n{output}");
        Assert.True(File.Exists(shot), $"no screenshot at {shot}:\n{output}");
        var image = PngImage.Read(shot);
        Assert.Equal((1280, 720), (image.Width, image.Height));

        // A drawn scene has many colours; a cleared or black window has one.
        var colours = new HashSet<(byte, byte, byte)>();
        // Every fourth pixel each way is enough: 320 x 180 samples at 1280 x 720.
        for (var y = 0; y < image.Height; y += 4)
        {
            for (var x = 0; x < image.Width; x += 4)
            {
                colours.Add(image[x, y]);
            }
        }

        Assert.True(colours.Count > 50, $"the screenshot has only {colours.Count} colours");
        // The settings were saved on the way out.
        Assert.True(File.Exists(Path.Combine(folder, "profile", "settings.json")), output);
    }

    [Fact]
    public async Task SigtermEndsTheRunAndSavesTheSettingsLikeCtrlC()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        var profile = Path.Combine(folder, "profile");
        using var process = Process.Start(AppStart("--headless", "--dev", "--profile", profile))!;
        var stderr = process.StandardError.ReadToEndAsync();
        // The run announces itself once the scene plays; the signal must come after that.
        string? line;
        // ReadLine returns null once the output ends, so a game that quits before its announcement
        // leaves the loop and fails the assertion below instead of hanging here.
        while ((line = process.StandardOutput.ReadLine()) is not null && !line.StartsWith("Playing scene", StringComparison.Ordinal))
        {
        }

        Assert.NotNull(line);
        using (var kill = Process.Start("kill", ["-TERM", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
        {
            kill.WaitForExit();
        }

        // The loop stopped reading at the announcement, so the rest must be drained while waiting,
        // or a full pipe could keep the game from exiting.
        var rest = process.StandardOutput.ReadToEndAsync();
        Assert.True(process.WaitForExit(TimeSpan.FromMinutes(1)), "the game kept running after SIGTERM");
        Assert.True(process.ExitCode == 0, $"exit code {process.ExitCode}:\n{await rest}{await stderr}");
        Assert.True(File.Exists(Path.Combine(profile, "settings.json")), "SIGTERM ended the game without saving its settings");
    }

    /// <summary>
    /// Both streams are redirected, so a caller has to read both while the process runs.
    /// </summary>
    private static ProcessStartInfo AppStart(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Shatterdoll.App.dll"));
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        return start;
    }

    /// <summary>
    /// Returns the exit code with stdout followed by stderr, or -1 and a note when the run exceeds
    /// two minutes. Both reads start before the wait so that the child cannot block on a full pipe.
    /// </summary>
    private static (int Code, string Output) RunApp(params string[] args)
    {
        using var process = Process.Start(AppStart(args))!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            return (-1, "timed out after 2 minutes");
        }

        return (process.ExitCode, stdout.Result + stderr.Result);
    }
}
