/*
 * Formats each entry of information level or above as category, message and exception, if there is
 * one, and passes it to the host's delegate on the thread that logged it, without a queue.
 */
using Microsoft.Extensions.Logging;

namespace Holdout.Server;

/// <summary>Hands each log line to a host's own log.</summary>
internal sealed class SinkLoggerProvider(Action<LogLevel, string> sink) : ILoggerProvider
{
    public ILogger CreateLogger(string categoryName) => new SinkLogger(sink, categoryName);

    public void Dispose() { }

    sealed class SinkLogger(Action<LogLevel, string> sink, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Information;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel)) return;
            string text = category + ": " + formatter(state, exception);
            // A formatter may leave the exception out of its text, so type and message are added
            // here, as in " (IOException: disk full)".
            if (exception is not null) text += " (" + exception.GetType().Name + ": " + exception.Message + ")";
            sink(logLevel, text);
        }
    }
}
