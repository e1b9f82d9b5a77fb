namespace Holdout.Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>
/// The engine's one log. Texts go to every sink; tests capture them with <see cref="Capture"/>.
/// </summary>
public static class Log
{
    // Replaced whole on every change, so a write reads it without a lock or a copy: an info line
    // in steady play makes no garbage of its own.
    static volatile Action<LogEntry>[] sinks = [];
    static readonly object gate = new();

    /// <summary>Raised when the game asks to clear the developer console.</summary>
    public static event Action? Cleared;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        var targets = sinks;
        var entry = new LogEntry(level, message);
        foreach (var sink in targets)
        {
            // Errors are logged from inside the engine's exception guards; a failing sink (a
            // closed console, a full disk) must not turn logging into a new fault there.
            try { sink(entry); }
            catch (Exception) { }
        }
    }

    public static void AddSink(Action<LogEntry> sink) { lock (gate) sinks = [.. sinks, sink]; }

    public static void RemoveSink(Action<LogEntry> sink)
    {
        lock (gate)
        {
            int i = Array.IndexOf(sinks, sink);
            if (i >= 0) sinks = [.. sinks[..i], .. sinks[(i + 1)..]];
        }
    }

    /// <summary>Clears the developer console (the console sink prints a separator).</summary>
    public static void Clear() => Cleared?.Invoke();

    /// <summary>Collects every entry written until the capture is disposed.</summary>
    public static LogCapture Capture() => new();
}

public sealed class LogCapture : IDisposable
{
    readonly List<LogEntry> entries = new();
    readonly Action<LogEntry> sink;

    internal LogCapture()
    {
        sink = e => { lock (entries) entries.Add(e); };
        Log.AddSink(sink);
    }

    public IReadOnlyList<LogEntry> Entries { get { lock (entries) return entries.ToArray(); } }
    public IEnumerable<string> Errors => Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);
    public IEnumerable<string> Warnings => Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message);
    public IEnumerable<string> Infos => Entries.Where(e => e.Level == LogLevel.Info).Select(e => e.Message);

    public bool Has(LogLevel level, string message) => Entries.Any(e => e.Level == level && e.Message == message);

    public void Dispose() => Log.RemoveSink(sink);
}
