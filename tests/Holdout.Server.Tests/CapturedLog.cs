/*
 * Keeps log entries in memory so that tests can search them. Every logger it creates writes to one
 * shared concurrent queue, so requests running at once can log without a lock.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Holdout.Server.Tests;

/// <summary>Collects what the service logs, with the structured values of each entry.</summary>
public sealed class CapturedLog : ILoggerProvider
{
    public sealed record Entry(string Category, LogLevel Level, string Message, IReadOnlyDictionary<string, string?> Values);

    readonly ConcurrentQueue<Entry> entries = new();

    /// <summary>
    /// A copy taken at the time of the call; entries logged later do not appear in it.
    /// </summary>
    public IReadOnlyList<Entry> Entries => entries.ToArray();

    /// <summary>
    /// Joins the values to the messages, so a search also finds those the message text leaves out.
    /// </summary>
    public string AllText => string.Join("\n", entries.Select(e => e.Message + " " + string.Join(" ", e.Values.Values)));

    public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);

    public void Dispose() { }

    sealed class Logger(CapturedLog log, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            var values = new Dictionary<string, string?>();
            if (state is IEnumerable<KeyValuePair<string, object?>> pairs)
                foreach (var pair in pairs) values[pair.Key] = pair.Value?.ToString();
            log.entries.Enqueue(new Entry(category, logLevel, formatter(state, exception), values));
        }
    }
}
