namespace Shatterdoll.Engine;

/// <summary>Counts the warnings and errors logged while it is attached.</summary>
public sealed class LogCounter : ILogSink, IDisposable
{
    private int warnings;
    private int errors;

    public LogCounter() => Log.AddSink(this);

    public int Warnings => Volatile.Read(ref warnings);

    public int Errors => Volatile.Read(ref errors);

    public void Write(in LogEntry entry)
    {
        // Workers log too: count without a lock.
        if (entry.Level == LogLevel.Warning)
        {
            Interlocked.Increment(ref warnings);
        }
        else if (entry.Level == LogLevel.Error)
        {
            Interlocked.Increment(ref errors);
        }
    }

    public void Dispose() => Log.RemoveSink(this);
}
