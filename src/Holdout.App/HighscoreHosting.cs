using System.Data.Common;
using System.Net.Sockets;
using Holdout.Engine;
using Holdout.Server;

namespace Holdout.App;

/// <summary>
/// Where the highscore screens send their requests: the address given with --highscore-url, or
/// the same service started inside the game on a loopback port with its table in the data folder.
/// </summary>
internal sealed class HighscoreHosting : IDisposable
{
    public const string LogFileName = "highscore-server.log";

    readonly RunningHighscoreServer? server;
    readonly ServiceLog? log;

    HighscoreHosting(RunningHighscoreServer? server, ServiceLog? log)
    {
        this.server = server;
        this.log = log;
    }

    /// <summary>Base address of the highscore and version service; null when none could be had.</summary>
    public static Uri? Address { get; private set; }

    /// <param name="hashConstant">The digest constant of the game's online settings; the hosted service checks with the same.</param>
    public static HighscoreHosting Start(Uri? configured, int hashConstant)
    {
        if (configured is not null)
        {
            Address = configured;
            Log.Info($"Highscores: {configured}");
            return new HighscoreHosting(null, null);
        }

        // The service logs from its own threads, so it gets a file of its own rather than the game's log.
        ServiceLog? log = null;
        try
        {
            log = new ServiceLog(PersistentData.PathOf(LogFileName));
            var options = HighscoreServerOptions.ForInProcess(PersistentData.Folder, log.Write);
            options.HashConstant = hashConstant;
            var server = HighscoreServer.StartAsync(options).GetAwaiter().GetResult();
            Address = server.BaseAddress;
            Log.Info($"Highscores: local table at {server.BaseAddress}");
            return new HighscoreHosting(server, log);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SocketException or DbException or ArgumentException)
        {
            // The game plays on without the online table; its screens show the server as unavailable.
            Log.Warning($"The local highscore table could not start: {e.Message}");
            log?.Dispose();
            Address = null;
            return new HighscoreHosting(null, null);
        }
    }

    public void Dispose()
    {
        server?.Dispose();
        log?.Dispose();
        Address = null;
    }

    /// <summary>The service's log file, written from its threads; lines that come after it closed are dropped.</summary>
    sealed class ServiceLog(string path) : IDisposable
    {
        readonly StreamWriter writer = new(path, append: false) { AutoFlush = true };
        bool closed;

        public void Write(Microsoft.Extensions.Logging.LogLevel level, string text)
        {
            lock (writer) if (!closed) writer.WriteLine($"[{level}] {text}");
        }

        public void Dispose()
        {
            lock (writer)
            {
                closed = true;
                // On a full disk the last lines cannot be flushed; they are lost, the game still closes.
                try { writer.Dispose(); }
                catch (IOException) { }
            }
        }
    }
}
