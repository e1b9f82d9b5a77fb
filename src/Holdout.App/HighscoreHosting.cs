using Holdout.Engine;
using Holdout.Server;

namespace Holdout.App;

/// <summary>
/// Where the highscore screens send their requests: the address given with --highscore-url, or
/// the same service started inside the game on a loopback port with its table in the data folder.
/// The service starts in the background while the window opens; a request awaits
/// <see cref="Address"/>, so the first one waits for it.
/// </summary>
internal sealed class HighscoreHosting : IDisposable
{
    public const string LogFileName = "highscore-server.log";

    static readonly Task<Uri?> NoAddress = Task.FromResult<Uri?>(null);

    readonly Task<RunningHighscoreServer?>? starting;
    readonly ServiceLog? log;

    HighscoreHosting(Task<RunningHighscoreServer?>? starting, ServiceLog? log)
    {
        this.starting = starting;
        this.log = log;
    }

    /// <summary>Base address of the highscore and version service once it answers; null when none could be had.</summary>
    public static Task<Uri?> Address
    {
        get => address;
        private set
        {
            address = value;
            // The game's online screens send their requests here.
            OnlineServices.Address = value;
        }
    }
    static Task<Uri?> address = NoAddress;

    /// <param name="hashConstant">The digest constant of the game's online settings; the hosted service checks with the same.</param>
    /// <param name="latestVersion">The version the hosted service announces to the new-version notice; empty for none.</param>
    public static HighscoreHosting Start(Uri? configured, int hashConstant, string? latestVersion = null)
        => Start(configured, hashConstant, options => HighscoreServer.StartAsync(options), latestVersion);

    /// <param name="startServer">Starts the in-process service (tests hold it back).</param>
    internal static HighscoreHosting Start(Uri? configured, int hashConstant, Func<HighscoreServerOptions, Task<RunningHighscoreServer>> startServer,
        string? latestVersion = null)
    {
        if (configured is not null)
        {
            Address = Task.FromResult<Uri?>(configured);
            Log.Info($"Highscores: {configured}");
            return new HighscoreHosting(null, null);
        }

        // The service logs from its own threads, so it gets a file of its own rather than the game's log.
        ServiceLog log;
        HighscoreServerOptions options;
        try
        {
            log = new ServiceLog(PersistentData.PathOf(LogFileName));
            options = HighscoreServerOptions.ForInProcess(PersistentData.Folder, log.Write);
            options.HashConstant = hashConstant;
            if (!string.IsNullOrWhiteSpace(latestVersion)) options.LatestVersion = latestVersion.Trim();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Unavailable(e);
            return new HighscoreHosting(null, null);
        }
        var starting = Task.Run(() => StartInBackground(options, startServer, log));
        Address = starting.ContinueWith(t => t.Result?.BaseAddress, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        return new HighscoreHosting(starting, log);
    }

    static async Task<RunningHighscoreServer?> StartInBackground(HighscoreServerOptions options,
        Func<HighscoreServerOptions, Task<RunningHighscoreServer>> startServer, ServiceLog log)
    {
        try
        {
            var server = await startServer(options).ConfigureAwait(false);
            Log.Info($"Highscores: local table at {server.BaseAddress}");
            return server;
        }
        catch (Exception e)
        {
            // Whatever stops it, the game plays on without the online table; its screens show
            // the server as unavailable.
            Unavailable(e);
            log.Dispose();
            return null;
        }
    }

    static void Unavailable(Exception e) => Log.Warning($"The local highscore table could not start: {e.Message}");

    /// <summary>Stops the hosted service, after its start has finished if it is still starting.</summary>
    public void Dispose()
    {
        Address = NoAddress;
        starting?.GetAwaiter().GetResult()?.Dispose();
        log?.Dispose();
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
