using System.Text;
using Shatterdoll.Engine;

namespace Shatterdoll.App;

/// <summary>
/// What a run records and reports besides playing: the input recording (--record), the input
/// replay in place of the devices (--replay) and the run report (--report). Files are opened and
/// checked before the window opens, so a bad one stops the run at once.
/// </summary>
internal sealed class RunCapture : IDisposable
{
    private readonly AppOptions options;
    private readonly IReadOnlyList<InputEvent>? replayEvents;
    private StreamWriter? recording;
    private InputRecorder? recorder;
    private RunReport? report;

    private RunCapture(AppOptions options, IReadOnlyList<InputEvent>? replayEvents, StreamWriter? recording)
    {
        this.options = options;
        this.replayEvents = replayEvents;
        this.recording = recording;
    }

    /// <summary>The report, once the run has started with --report.</summary>
    public RunReport? Report => report;

    /// <summary>Largest replay read: hours of input at any frame rate.</summary>
    public const long MaxReplayBytes = 64L * 1024 * 1024;

    /// <summary>Reads the replay and opens the recording; null and the reason when either cannot be used.</summary>
    public static (RunCapture? Capture, string? Error) Open(AppOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        IReadOnlyList<InputEvent>? events = null;
        if (options.ReplayPath is { } replay)
        {
            try
            {
                // Only a regular file, and not without end: a folder, a pipe or /dev/zero is refused.
                using var text = new StreamReader(new MemoryStream(RegularFile.ReadAllBytes(replay, MaxReplayBytes)), new UTF8Encoding(false, throwOnInvalidBytes: true), detectEncodingFromByteOrderMarks: true);
                events = InputScript.Parse(text.ReadToEnd(), replay);
            }
            catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                return (null, $"--replay: {e.Message}");
            }
        }

        StreamWriter? writer = null;
        if (options.RecordPath is { } record)
        {
            try
            {
                var full = Path.GetFullPath(record);
                if (Directory.Exists(full))
                {
                    return (null, $"--record: {record} is a folder, not a file");
                }

                Directory.CreateDirectory(Path.GetDirectoryName(full)!);
                writer = new StreamWriter(full, append: false, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false)) { NewLine = "\n" };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                return (null, $"--record: {record} cannot be written: {e.Message}");
            }
        }

        return (new RunCapture(options, events, writer), null);
    }

    /// <summary>True when the replay stands in for the devices (the window then reads none).</summary>
    public bool Replaying => replayEvents is not null;

    /// <summary>Before the first scene loads: the replay becomes the world's input.</summary>
    public void Attach(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (replayEvents is not null)
        {
            world.RequireSystem<InputSystem>().Source = new InputReplay(replayEvents, world.Clock);
        }
    }

    /// <summary>Once the first scene has loaded, before its first frame: recording and report start.</summary>
    public void Started(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (recording is not null)
        {
            recorder = new InputRecorder(world.RequireSystem<InputSystem>(), recording, world.SceneName, Screen.Width, Screen.Height);
        }

        if (options.ReportPath is not null)
        {
            report = new RunReport(world, RunReport.FindContributors([typeof(World).Assembly, .. ContentTypes.Default.Assemblies]), options.Frames ?? 4096);
            report.Started();
        }
    }

    /// <summary>After each frame: its wall-clock length and the part not spent waiting for the frame-rate cap.</summary>
    public void FrameEnded(double frameSeconds, double workSeconds) => report?.FrameEnded(frameSeconds, workSeconds);

    /// <summary>When the run ends, before the scene is torn down: writes the report; false (and the reason on stderr) when it cannot.</summary>
    public bool Finish(TextWriter stderr)
    {
        ArgumentNullException.ThrowIfNull(stderr);
        recorder?.Dispose();
        recording?.Flush();
        if (report is null || options.ReportPath is not { } path)
        {
            return true;
        }

        try
        {
            report.Write(path);
            Log.Info($"Run report written to {Path.GetFullPath(path)}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            stderr.WriteLine($"error: the run report could not be written to {path}: {e.Message}");
            return false;
        }
    }

    public void Dispose()
    {
        recorder?.Dispose();
        recording?.Dispose();
        recording = null;
        report?.Dispose();
    }
}
