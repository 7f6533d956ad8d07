namespace Digsite.Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>
/// The game's message log. Class-wide, because the game's own singletons report through it
/// when no scene object is at hand. Sinks receive every entry; tests attach a <see cref="LogCapture"/>.
/// </summary>
public static class Log
{
    private static readonly List<Action<LogEntry>> sinks = new();

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message);
        lock (sinks)
        {
            for (int i = 0; i < sinks.Count; i++) sinks[i](entry);
        }
    }

    public static IDisposable AddSink(Action<LogEntry> sink)
    {
        lock (sinks) sinks.Add(sink);
        return new Unsubscribe(sink);
    }

    private sealed class Unsubscribe(Action<LogEntry> sink) : IDisposable
    {
        public void Dispose() { lock (sinks) sinks.Remove(sink); }
    }
}

/// <summary>Collects log entries while alive; dispose to detach.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly IDisposable subscription;
    public List<LogEntry> Entries { get; } = new();

    public LogCapture() => subscription = Log.AddSink(e => { lock (Entries) Entries.Add(e); });

    public IEnumerable<string> Messages => Entries.Select(e => e.Message);
    public IEnumerable<LogEntry> Errors => Entries.Where(e => e.Level == LogLevel.Error);

    public void Dispose() => subscription.Dispose();
}
