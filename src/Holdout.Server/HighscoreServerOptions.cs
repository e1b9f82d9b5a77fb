using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Holdout.Server;

/// <summary>Settings of the highscore and version service.</summary>
/// <remarks>
/// Bound from the "Highscore" configuration section when run standalone; set in code when the
/// game hosts the service in-process.
/// </remarks>
public sealed class HighscoreServerOptions
{
    /// <summary>
    /// The integer the game adds into the "hash" sum. The game's client must use the same value;
    /// this is the one place its default lives.
    /// </summary>
    public const int DefaultHashConstant = 73129;

    public const string DefaultListenUrl = "http://127.0.0.1:5080";

    /// <summary>Folder of the SQLite file ("highscores.db"); created when missing.</summary>
    public string DataFolder { get; set; } = DefaultDataFolder();

    /// <summary>Where Kestrel listens. Port 0 picks a free port (read it from the running handle).</summary>
    public string ListenUrl { get; set; } = DefaultListenUrl;

    /// <summary>When set, scores live in PostgreSQL instead of the SQLite file.</summary>
    public string? PostgresConnectionString { get; set; }

    /// <summary>Shared with the game: added into the "hash" sum of every submission.</summary>
    public int HashConstant { get; set; } = DefaultHashConstant;

    /// <summary>
    /// Highest score a submission may claim per second of reported play time; 0 turns the
    /// check off. A zombie is worth at most a few dozen points, so this is generous.
    /// </summary>
    public int MaxScorePerSecond { get; set; } = 100;

    /// <summary>
    /// Longest play time a submission may report, in seconds (the game sends a mode's play time
    /// over all its sessions); 0 turns the check off. Without it any score passes the check above
    /// with a large enough play time.
    /// </summary>
    public int MaxPlayTimeSeconds { get; set; } = 1000 * 3600;

    /// <summary>Score submissions one client address may make per minute; 0 = no limit.</summary>
    public int SubmitsPerMinute { get; set; } = 10;

    /// <summary>List, version and table requests one client address may make per minute; 0 = no limit.</summary>
    public int ListsPerMinute { get; set; } = 120;

    /// <summary>Most rows one list reply carries, whatever "amount" asks for.</summary>
    public int MaxListAmount { get; set; } = 100;

    /// <summary>
    /// Most connections open at once. Lowered at start when the open-file limit leaves less room,
    /// so that the process never runs out of descriptors.
    /// </summary>
    public int MaxConnections { get; set; } = 1000;

    /// <summary>Most connections open at once from one client address (never more than half of the total).</summary>
    public int MaxConnectionsPerAddress { get; set; } = 32;

    /// <summary>Seconds a connection may sit without a request (or with a request's headers unfinished) before it is closed.</summary>
    public int IdleTimeoutSeconds { get; set; } = 30;

    /// <summary>Largest request body accepted, in bytes.</summary>
    public int MaxRequestBytes { get; set; } = 16 * 1024;

    /// <summary>
    /// The newest game version, answered by the version request for the new-version notice
    /// (2 to 20 characters). Null or empty: no version is published and the request answers 404.
    /// </summary>
    public string? LatestVersion { get; set; }

    /// <summary>Clock of submission times and list periods; tests put in their own.</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>Where the service logs go; null = the console (unless <see cref="LogMessage"/> is set).</summary>
    public Action<ILoggingBuilder>? ConfigureLogging { get; set; }

    /// <summary>
    /// A simple sink for the service's log lines (information and up), for a host with a log of
    /// its own such as the game; used instead of the console when set. It is called from the
    /// log's own thread: a sink that blocks or throws loses lines, never a request.
    /// </summary>
    public Action<LogLevel, string>? LogMessage { get; set; }

    /// <summary>
    /// Settings for hosting inside the game: a free loopback port, the SQLite file in the game's
    /// data folder, everything else at its default.
    /// </summary>
    public static HighscoreServerOptions ForInProcess(string dataFolder, Action<LogLevel, string>? logMessage = null) => new()
    {
        DataFolder = dataFolder,
        ListenUrl = "http://127.0.0.1:0",
        LogMessage = logMessage,
    };

    static string DefaultDataFolder() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "holdout-server");

    /// <summary>The listen addresses; throws naming the setting when one cannot be used.</summary>
    internal IReadOnlyList<ListenAddress> ListenAddresses() => ListenAddress.ParseAll(nameof(ListenUrl), ListenUrl ?? "");

    /// <summary>Throws with a message naming the setting when a value cannot work.</summary>
    public void Validate()
    {
        if (string.IsNullOrWhiteSpace(PostgresConnectionString) && string.IsNullOrWhiteSpace(DataFolder))
            throw new ArgumentException("Highscore server: DataFolder is empty and no PostgreSQL connection string is set.");
        ListenAddresses();
        if (MaxScorePerSecond < 0) throw new ArgumentException("Highscore server: MaxScorePerSecond must be 0 or more.");
        if (MaxPlayTimeSeconds < 0) throw new ArgumentException("Highscore server: MaxPlayTimeSeconds must be 0 or more.");
        if (SubmitsPerMinute < 0) throw new ArgumentException("Highscore server: SubmitsPerMinute must be 0 or more.");
        if (ListsPerMinute < 0) throw new ArgumentException("Highscore server: ListsPerMinute must be 0 or more.");
        if (MaxListAmount < 1) throw new ArgumentException("Highscore server: MaxListAmount must be at least 1.");
        if (MaxConnections < 1) throw new ArgumentException("Highscore server: MaxConnections must be at least 1.");
        if (MaxConnectionsPerAddress < 1) throw new ArgumentException("Highscore server: MaxConnectionsPerAddress must be at least 1.");
        if (IdleTimeoutSeconds < 1) throw new ArgumentException("Highscore server: IdleTimeoutSeconds must be at least 1.");
        if (MaxRequestBytes < 1024) throw new ArgumentException("Highscore server: MaxRequestBytes must be at least 1024.");
        if (!string.IsNullOrEmpty(LatestVersion) && (LatestVersion.Length < 2 || LatestVersion.Length > 20))
            throw new ArgumentException("Highscore server: LatestVersion must be 2 to 20 characters.");
    }
}
