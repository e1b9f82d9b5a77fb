/*
 * Declares the service's log lines as partial methods whose bodies the logging source generator
 * writes from the attributes. Each placeholder is filled from the parameter of the same name,
 * ignoring case, so the two must be renamed together. Event ids run from 1 to 7 without repeats.
 */
using Microsoft.Extensions.Logging;

namespace Holdout.Server;

/// <summary>
/// Everything the service logs. Refusals carry their reason, never the digests or the session
/// text a client sent.
/// </summary>
internal static partial class ServerLog
{
    /// <summary>
    /// QueuedLog also starts its own notice of lost lines with this, since that notice goes out
    /// without a logger.
    /// </summary>
    public const string Category = "Holdout.Server";

    [LoggerMessage(EventId = 1, Level = LogLevel.Information, Message = "Highscore server listening on {Address} ({Storage})")]
    public static partial void Started(ILogger logger, Uri address, string storage);

    [LoggerMessage(EventId = 2, Level = LogLevel.Warning, Message = "Refused {Request} from {Client}: {Reason} {Field}")]
    public static partial void Refused(ILogger logger, string request, string client, RefusalReason reason, string field);

    [LoggerMessage(EventId = 3, Level = LogLevel.Information, Message = "Stored a score of {Score} for game {Game} from {Client}")]
    public static partial void Stored(ILogger logger, int score, string game, string client);

    /// <summary>
    /// The exception has no placeholder, so the generator hands it to the logger separately and
    /// QueuedLog appends its type and message.
    /// </summary>
    [LoggerMessage(EventId = 4, Level = LogLevel.Error, Message = "The score store failed during {Request}")]
    public static partial void StoreFailed(ILogger logger, string request, Exception exception);

    /// <summary>
    /// RunningHighscoreServer writes this before it disposes the log, because QueuedLog ignores
    /// lines once closed.
    /// </summary>
    [LoggerMessage(EventId = 5, Level = LogLevel.Information, Message = "Highscore server stopped")]
    public static partial void Stopped(ILogger logger);

    [LoggerMessage(EventId = 6, Level = LogLevel.Warning,
        Message = "Refused {Count} connections (the last from {Client}): at most {Total} may be open, {PerAddress} from one address")]
    public static partial void ConnectionsRefused(ILogger logger, long count, string client, int total, int perAddress);

    [LoggerMessage(EventId = 7, Level = LogLevel.Information,
        Message = "Connections: at most {Total} open, {PerAddress} from one address, closed after {IdleSeconds} s without a request")]
    public static partial void ConnectionBounds(ILogger logger, int total, int perAddress, int idleSeconds);
}
