namespace Shatterdoll.Engine;

/// <summary>Severity of a development log entry.</summary>
public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>One line of the development log.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, object? Context);

/// <summary>Receives every log entry; the console sink and test recorders implement it.</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}

/// <summary>
/// The development log. Components write progress, warnings and errors here and carry on;
/// tests attach a <see cref="LogRecorder"/> and assert on the exact messages.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static ILogSink[] sinks = [new ConsoleLogSink()];

    /// <summary>Lowest level written to the console sink. Tests and headless runs may raise it.</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    public static void Info(string message, object? context = null) => Write(LogLevel.Info, message, context);

    public static void Warning(string message, object? context = null) => Write(LogLevel.Warning, message, context);

    public static void Error(string message, object? context = null) => Write(LogLevel.Error, message, context);

    public static void Write(LogLevel level, string message, object? context = null)
    {
        ArgumentNullException.ThrowIfNull(message);
        var entry = new LogEntry(level, message, context);
        // Copy-on-write array: writers never block each other for long and readers need no lock.
        foreach (var sink in Volatile.Read(ref sinks))
        {
            sink.Write(entry);
        }
    }

    public static void AddSink(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        lock (Gate)
        {
            sinks = [.. sinks, sink];
        }
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate)
        {
            sinks = sinks.Where(s => !ReferenceEquals(s, sink)).ToArray();
        }
    }

    /// <summary>Starts recording every entry until the recorder is disposed.</summary>
    public static LogRecorder Record() => new();

    private sealed class ConsoleLogSink : ILogSink
    {
        public void Write(in LogEntry entry)
        {
            if (entry.Level < ConsoleLevel)
            {
                return;
            }

            var writer = entry.Level == LogLevel.Info ? Console.Out : Console.Error;
            var prefix = entry.Level switch
            {
                LogLevel.Warning => "warning: ",
                LogLevel.Error => "error: ",
                _ => string.Empty,
            };
            writer.WriteLine(prefix + entry.Message);
        }
    }
}

/// <summary>Collects log entries while alive; dispose it to detach.</summary>
public sealed class LogRecorder : ILogSink, IDisposable
{
    private readonly List<LogEntry> entries = [];

    internal LogRecorder() => Log.AddSink(this);

    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (entries)
            {
                return entries.ToArray();
            }
        }
    }

    public IEnumerable<string> Messages(LogLevel level) => Entries.Where(e => e.Level == level).Select(e => e.Message);

    public IEnumerable<string> Warnings => Messages(LogLevel.Warning);

    public IEnumerable<string> Errors => Messages(LogLevel.Error);

    public IEnumerable<string> Infos => Messages(LogLevel.Info);

    public void Clear()
    {
        lock (entries)
        {
            entries.Clear();
        }
    }

    void ILogSink.Write(in LogEntry entry)
    {
        lock (entries)
        {
            entries.Add(entry);
        }
    }

    public void Dispose() => Log.RemoveSink(this);
}
