/*
 * Starts the built game as a headless child process, sends it a TERM signal and checks that it
 * shuts down in order. Exit code 0 together with a settings.json in the profile folder counts as
 * an orderly end. The profile lies in a temporary folder that is deleted whatever the outcome.
 */
using System.Diagnostics;

namespace Shatterdoll.App.Tests;

public sealed class TerminateTests
{
    [Fact]
    public async Task A_terminate_signal_ends_the_run_like_closing_the_window()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        var folder = Directory.CreateTempSubdirectory("shatterdoll-term-").FullName;
        try
        {
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Shatterdoll.App.dll"), "--headless", "--profile", Path.Combine(folder, "profile") })
            {
                start.ArgumentList.Add(a);
            }

            using var process = Process.Start(start)!;
            // Both pipes are drained while the game runs, as a full pipe would block it. Only the
            // stderr text is kept, for the last assertion's message.
            var output = process.StandardError.ReadToEndAsync();
            _ = process.StandardOutput.ReadToEndAsync();
            await Task.Delay(TimeSpan.FromSeconds(4));
            Assert.False(process.HasExited, "the game stopped before the signal");
            using (var kill = Process.Start("kill", ["-TERM", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
            {
                await kill.WaitForExitAsync();
            }

            using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(30));
            try
            {
                // Cancelling the token ends only this wait, not the game, so the handler has to
                // kill the process before it fails the test.
                await process.WaitForExitAsync(limit.Token);
            }
            catch (OperationCanceledException)
            {
                process.Kill(entireProcessTree: true);
                Assert.Fail("the game did not stop within 30 s of the signal");
            }

            Assert.Equal(0, process.ExitCode);
            Assert.True(File.Exists(Path.Combine(folder, "profile", "settings.json")), await output);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
