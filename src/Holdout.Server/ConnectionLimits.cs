using System.Globalization;
using System.Net;
using Microsoft.AspNetCore.Connections;
using Microsoft.Extensions.Logging;

namespace Holdout.Server;

/// <summary>
/// Bounds the open connections, in total and from one client address. A connection past either
/// bound is closed as soon as it is accepted, so a flood of idle connections from one address
/// leaves room for everyone else, and the process never runs out of file descriptors (which
/// would stop it accepting or bring it down).
/// </summary>
internal sealed class ConnectionLimits
{
    /// <summary>Descriptors kept free for everything but client connections (libraries, the database, the log).</summary>
    const int ReservedDescriptors = 64;

    /// <summary>How often at most the refused connections are reported in the log.</summary>
    const long ReportEveryMs = 10_000;

    readonly int perAddress;
    readonly Dictionary<IPAddress, int> open = [];
    readonly TimeProvider clock;
    int total;
    long refused, reportedAtMs = long.MinValue / 2;

    public ConnectionLimits(int maxTotal, int perAddress, int databaseConnections, TimeProvider clock)
    {
        Total = Math.Min(maxTotal, DescriptorRoom(databaseConnections) ?? maxTotal);
        this.perAddress = perAddress;
        this.clock = clock;
    }

    public ILogger Logger { get; set; } = Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance;

    /// <summary>The bound on all connections, lowered from the setting when the open-file limit leaves less room.</summary>
    public int Total { get; }

    public ConnectionDelegate Middleware(ConnectionDelegate next) => async connection =>
    {
        var address = (connection.RemoteEndPoint as IPEndPoint)?.Address;
        if (address is { IsIPv4MappedToIPv6: true }) address = address.MapToIPv4();
        address ??= IPAddress.None;
        if (!TryOpen(address))
        {
            Refuse(address);
            connection.Abort();
            return;
        }
        try
        {
            await next(connection).ConfigureAwait(false);
        }
        finally
        {
            Close(address);
        }
    };

    bool TryOpen(IPAddress address)
    {
        lock (open)
        {
            if (total >= Total) return false;
            int mine = open.GetValueOrDefault(address);
            if (mine >= perAddress) return false;
            open[address] = mine + 1;
            total++;
            return true;
        }
    }

    void Close(IPAddress address)
    {
        lock (open)
        {
            total--;
            int mine = open[address] - 1;
            if (mine == 0) open.Remove(address);
            else open[address] = mine;
        }
    }

    void Refuse(IPAddress address)
    {
        long count = Interlocked.Increment(ref refused);
        long now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        long last = Interlocked.Read(ref reportedAtMs);
        if (now - last < ReportEveryMs || Interlocked.CompareExchange(ref reportedAtMs, now, last) != last) return;
        ServerLog.ConnectionsRefused(Logger, Interlocked.Exchange(ref refused, 0), ClientRateLimits.Key(address), Total, perAddress);
    }

    /// <summary>
    /// Connections the open-file limit leaves room for: the limit less what is open now, what
    /// the database may take and a reserve. Null where the limit cannot be read.
    /// </summary>
    static int? DescriptorRoom(int databaseConnections)
    {
        long? limit = OpenFileLimit();
        if (limit is null) return null;
        int openNow = OpenDescriptors() ?? 256;
        // A SQLite connection holds the file, its log and its shared memory.
        long room = limit.Value - openNow - ReservedDescriptors - 3L * databaseConnections;
        return (int)Math.Clamp(room, 1, int.MaxValue);
    }

    /// <summary>The soft limit on open files, from /proc on Linux; null elsewhere or when unlimited.</summary>
    static long? OpenFileLimit()
    {
        try
        {
            foreach (string line in File.ReadLines("/proc/self/limits"))
            {
                if (!line.StartsWith("Max open files", StringComparison.Ordinal)) continue;
                string[] parts = line["Max open files".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
                return parts.Length > 0 && long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out long soft) ? soft : null;
            }
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException) { }
        return null;
    }

    static int? OpenDescriptors()
    {
        try { return Directory.GetFileSystemEntries("/proc/self/fd").Length; }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException) { return null; }
    }
}
