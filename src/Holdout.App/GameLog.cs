using System.Globalization;
using System.Text;
using Holdout.Engine;

namespace Holdout.App;

/// <summary>
/// Sends the engine log to "holdout.log" in the data folder, and warnings and errors to the
/// console. The run before keeps its log as "holdout-previous.log"; a run whose log outgrows
/// <see cref="MaxFileBytes"/> moves its earlier lines there, so the two files stay bounded.
/// </summary>
internal sealed class GameLog : IDisposable
{
    public const string FileName = "holdout.log";
    public const string PreviousFileName = "holdout-previous.log";

    /// <summary>Most bytes one log file holds (an error repeated every frame must not fill the disk).</summary>
    public const long MaxFileBytes = 8L << 20;

    static readonly Encoding Utf8 = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false);

    readonly object gate = new();
    readonly TextWriter console;
    readonly Action<LogEntry> sink;
    readonly long maxBytes;
    readonly string? path;
    StreamWriter? file;
    long written;
    // Each file line is put together here: an info line written during play makes no garbage.
    char[] line = new char[256];

    static readonly string[] LevelTexts = ["[Info]", "[Warning]", "[Error]"];

    static string LevelText(LogLevel level) => (uint)level < (uint)LevelTexts.Length ? LevelTexts[(int)level] : $"[{level}]";

    GameLog(string? path, TextWriter console, long maxBytes)
    {
        this.path = path;
        this.console = console;
        this.maxBytes = maxBytes;
        sink = Write;
        Log.AddSink(sink);
    }

    /// <summary>Where the log is written; null when only the console gets it.</summary>
    public string? FilePath => file is null ? null : path;

    public static GameLog Open(TextWriter console, long maxBytes = MaxFileBytes)
    {
        string? path = null;
        try { path = PersistentData.PathOf(FileName); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            console.WriteLine($"Log file could not be opened ({e.Message}); logging to the console only.");
        }
        var log = new GameLog(path, console, maxBytes);
        if (path is not null) log.StartFile($"Holdout {Application.Version}, run started {DateTime.Now:yyyy-MM-dd HH:mm:ss zzz}");
        return log;
    }

    /// <summary>Moves the current file aside and starts a new one with <paramref name="header"/>.</summary>
    void StartFile(string header)
    {
        try
        {
            file?.Dispose();
            file = null;
            if (File.Exists(path)) File.Move(path!, PersistentData.PathOf(PreviousFileName), overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Another copy of the game may hold it open; this run then writes over it.
        }
        try
        {
            // Shared, so the log can be read (tail -f) while the game runs.
            var stream = new FileStream(path!, FileMode.Create, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            file = new StreamWriter(stream, Utf8) { AutoFlush = true };
            written = 0;
            WriteLine(header);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            file = null;
            console.WriteLine($"Log file could not be opened ({e.Message}); logging to the console only.");
        }
    }

    void WriteLine(ReadOnlySpan<char> text)
    {
        file!.WriteLine(text);
        written += Utf8.GetByteCount(text) + 1;
    }

    /// <summary>"13:04:05.120 [Info] the message", in <see cref="line"/>.</summary>
    ReadOnlySpan<char> Line(string level, string message)
    {
        int need = 16 + level.Length + message.Length;
        if (line.Length < need) line = new char[Math.Max(need, line.Length * 2)];
        DateTime.Now.TryFormat(line, out int n, "HH:mm:ss.fff", CultureInfo.InvariantCulture);
        line[n++] = ' ';
        level.CopyTo(line.AsSpan(n));
        n += level.Length;
        line[n++] = ' ';
        message.CopyTo(line.AsSpan(n));
        return line.AsSpan(0, n + message.Length);
    }

    void Write(LogEntry e)
    {
        string level = LevelText(e.Level);
        lock (gate)
        {
            if (file is not null)
            {
                WriteLine(Line(level, e.Message));
                if (written >= maxBytes)
                    StartFile($"Holdout {Application.Version}, log continued {DateTime.Now:yyyy-MM-dd HH:mm:ss zzz}; the earlier lines of this run are in {PreviousFileName}");
            }
        }
        if (e.Level != LogLevel.Info) console.WriteLine($"{level} {e.Message}");
    }

    public void Dispose()
    {
        Log.RemoveSink(sink);
        lock (gate)
        {
            file?.Dispose();
            file = null;
        }
    }
}
