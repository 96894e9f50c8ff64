using System.Diagnostics;

namespace Shatterdoll.App.Tests;

public sealed class WindowSmokeTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("shatterdoll-window-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [WindowFact]
    public void TheGameOpensItsWindowDrawsTheSceneAndWritesTheLastFrame()
    {
        var shot = Path.Combine(folder, "shots", "last frame.png");
        var (code, output) = RunApp("--frames", "30", "--screenshot", shot, "--fixed-dt", "0.0166", "--profile", Path.Combine(folder, "profile"));

        Assert.True(code == 0, $"the app exited with {code}:\n{output}");
        Assert.True(File.Exists(shot), $"no screenshot at {shot}:\n{output}");
        var image = PngImage.Read(shot);
        Assert.Equal((1280, 720), (image.Width, image.Height));

        // A drawn scene has many colours; a cleared or black window has one.
        var colours = new HashSet<(byte, byte, byte)>();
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

    private static (int Code, string Output) RunApp(params string[] args)
    {
        var app = Path.Combine(AppContext.BaseDirectory, "Shatterdoll.App.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(app);
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        using var process = Process.Start(start)!;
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
