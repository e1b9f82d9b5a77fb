using Holdout.Engine;

namespace Holdout.App;

/// <summary>Sends the engine log to "holdout.log" in the data folder, and warnings and errors to the console.</summary>
internal sealed class GameLog : IDisposable
{
    public const string FileName = "holdout.log";

    readonly StreamWriter? file;
    readonly TextWriter console;
    readonly Action<LogEntry> sink;

    GameLog(StreamWriter? file, TextWriter console)
    {
        this.file = file;
        this.console = console;
        sink = Write;
        Log.AddSink(sink);
    }

    public static GameLog Open(TextWriter console)
    {
        StreamWriter? file = null;
        try
        {
            file = new StreamWriter(PersistentData.PathOf(FileName), append: false) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            console.WriteLine($"Log file could not be opened ({e.Message}); logging to the console only.");
        }
        return new GameLog(file, console);
    }

    void Write(LogEntry e)
    {
        string line = $"[{e.Level}] {e.Message}";
        file?.WriteLine(line);
        if (e.Level != LogLevel.Info) console.WriteLine(line);
    }

    public void Dispose()
    {
        Log.RemoveSink(sink);
        file?.Dispose();
    }
}
