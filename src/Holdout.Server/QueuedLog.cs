using System.Globalization;
using System.Text;
using System.Threading.Channels;
using Microsoft.Extensions.Logging;

namespace Holdout.Server;

/// <summary>
/// The service's log between its requests and where the lines go (the console, or a host's own
/// log). A request only puts its line in a bounded queue; one thread of the log's own writes the
/// lines out. When the output is stuck (a pipe nobody reads, a paused terminal) or fails (a full
/// disk), lines beyond the queue are dropped and counted, and a line saying how many were lost
/// follows once lines go out again. Logging never blocks a request and never throws into one.
/// </summary>
internal sealed class QueuedLog : ILoggerProvider
{
    /// <summary>Lines that may wait for the output before new ones are dropped.</summary>
    public const int DefaultCapacity = 1024;

    /// <summary>How long closing the log waits for the queued lines to go out.</summary>
    static readonly TimeSpan CloseWait = TimeSpan.FromSeconds(2);

    readonly Channel<(LogLevel Level, string Text)> queue;
    readonly Action<LogLevel, string> output;
    readonly Thread thread;
    long dropped, failed, closed;

    /// <param name="output">Writes one line; may block or throw, which only the log's own thread sees.</param>
    public QueuedLog(Action<LogLevel, string> output, int capacity = DefaultCapacity)
    {
        this.output = output;
        queue = Channel.CreateBounded<(LogLevel, string)>(new BoundedChannelOptions(capacity)
        {
            SingleReader = true,
            FullMode = BoundedChannelFullMode.Wait,
        });
        thread = new Thread(WriteLines) { IsBackground = true, Name = "Highscore server log" };
        thread.Start();
    }

    /// <summary>A log on standard output, one line per entry with a UTC time stamp.</summary>
    public static QueuedLog Console(TimeProvider clock)
    {
        var stream = System.Console.OpenStandardOutput();
        var writer = new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false)) { AutoFlush = true };
        return new QueuedLog((level, text) => writer.WriteLine(
            clock.GetUtcNow().ToString("yyyy-MM-dd HH:mm:ss ", CultureInfo.InvariantCulture) + LevelText(level) + ": " + text));
    }

    /// <summary>Lines dropped so far because the output could not keep up.</summary>
    public long Dropped => Interlocked.Read(ref dropped);

    /// <summary>Lines the output refused so far (it threw).</summary>
    public long Failed => Interlocked.Read(ref failed);

    public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);

    void Enqueue(LogLevel level, string text)
    {
        if (!queue.Writer.TryWrite((level, text))) Interlocked.Increment(ref dropped);
    }

    void WriteLines()
    {
        var reader = queue.Reader;
        long reportedDropped = 0, reportedFailed = 0;
        while (reader.WaitToReadAsync().AsTask().GetAwaiter().GetResult())
        {
            while (reader.TryRead(out var line))
            {
                bool written = Write(line.Level, line.Text);
                long lost = Dropped - reportedDropped, refused = Failed - reportedFailed;
                // Said only once a line went out again, so the count reaches whoever reads the log.
                if (!written || (lost == 0 && refused == 0)) continue;
                if (!Write(LogLevel.Warning, LostText(lost, refused))) continue;
                reportedDropped += lost;
                reportedFailed += refused;
            }
        }
    }

    bool Write(LogLevel level, string text)
    {
        try
        {
            output(level, text);
            return true;
        }
#pragma warning disable CA1031 // whatever the output throws stays here: a log line is never worth a request
        catch (Exception)
#pragma warning restore CA1031
        {
            Interlocked.Increment(ref failed);
            return false;
        }
    }

    static string LostText(long dropped, long failed) => string.Create(CultureInfo.InvariantCulture,
        $"{ServerLog.Category}: {dropped} log lines were dropped while the log output was stuck, and {failed} could not be written");

    static string LevelText(LogLevel level) => level switch
    {
        LogLevel.Trace => "trce",
        LogLevel.Debug => "dbug",
        LogLevel.Information => "info",
        LogLevel.Warning => "warn",
        LogLevel.Error => "fail",
        _ => "crit",
    };

    /// <summary>Lets the queued lines go out for a short while, then closes; a stuck output is left behind.</summary>
    public void Dispose()
    {
        if (Interlocked.Exchange(ref closed, 1) != 0) return;
        queue.Writer.TryComplete();
        thread.Join(CloseWait);
    }

    sealed class Logger(QueuedLog log, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Information;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel) || Interlocked.Read(ref log.closed) != 0) return;
            string text = category + ": " + formatter(state, exception);
            if (exception is not null) text += " (" + exception.GetType().Name + ": " + exception.Message + ")";
            log.Enqueue(logLevel, text.ReplaceLineEndings(" "));
        }
    }
}
