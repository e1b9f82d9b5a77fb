using System.Globalization;
using System.Net;
using Microsoft.AspNetCore.Connections;
using Microsoft.Extensions.Logging;

namespace Holdout.Server;

/// <summary>
/// Bounds the open connections, in total and from one client address. The total is held at the
/// listening socket: once that many are open, the next is not accepted until one has closed
/// (it waits in the system's backlog), so the process never runs out of file descriptors,
/// which would stop it accepting or bring it down. A connection past its address's share is
/// closed as soon as it is accepted, so a flood from one address leaves room for everyone else.
/// </summary>
internal sealed class ConnectionLimits
{
    /// <summary>Descriptors kept free for everything but client connections (libraries, the database, the log).</summary>
    const int ReservedDescriptors = 64;

    /// <summary>How often at most the refused connections are reported in the log.</summary>
    const long ReportEveryMs = 10_000;

    readonly Dictionary<IPAddress, int> open = [];
    readonly TimeProvider clock;
    readonly SemaphoreSlim slots;
    long refused, reportedAtMs = long.MinValue / 2;

    public ConnectionLimits(int maxTotal, int perAddress, int databaseConnections, TimeProvider clock)
    {
        Total = Math.Min(maxTotal, DescriptorRoom(databaseConnections) ?? maxTotal);
        // However low the total falls, one address never holds more than half of it.
        PerAddress = Math.Max(1, Math.Min(perAddress, Total / 2));
        this.clock = clock;
        slots = new SemaphoreSlim(Total, Total);
    }

    /// <summary>The transport under Kestrel, wrapped so that it accepts no more than <see cref="Total"/> connections at once.</summary>
    public IConnectionListenerFactory Bound(IConnectionListenerFactory transport) => new BoundedTransport(transport, slots);

    public ILogger Logger { get; set; } = Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance;

    /// <summary>The bound on one address's connections.</summary>
    public int PerAddress { get; }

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
            int mine = open.GetValueOrDefault(address);
            if (mine >= PerAddress) return false;
            open[address] = mine + 1;
            return true;
        }
    }

    void Close(IPAddress address)
    {
        lock (open)
        {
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
        ServerLog.ConnectionsRefused(Logger, Interlocked.Exchange(ref refused, 0), ClientRateLimits.Key(address), Total, PerAddress);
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

    sealed class BoundedTransport(IConnectionListenerFactory transport, SemaphoreSlim slots) : IConnectionListenerFactory
    {
        public async ValueTask<IConnectionListener> BindAsync(EndPoint endpoint, CancellationToken cancellationToken = default) =>
            new BoundedListener(await transport.BindAsync(endpoint, cancellationToken).ConfigureAwait(false), slots);
    }

    sealed class BoundedListener(IConnectionListener listener, SemaphoreSlim slots) : IConnectionListener
    {
        public EndPoint EndPoint => listener.EndPoint;

        public async ValueTask<ConnectionContext?> AcceptAsync(CancellationToken cancellationToken = default)
        {
            await slots.WaitAsync(cancellationToken).ConfigureAwait(false);
            ConnectionContext? connection;
            try
            {
                connection = await listener.AcceptAsync(cancellationToken).ConfigureAwait(false);
            }
            catch
            {
                slots.Release();
                throw;
            }
            if (connection is null)
            {
                slots.Release();
                return null;
            }
            return new SlotConnection(connection, slots);
        }

        public ValueTask UnbindAsync(CancellationToken cancellationToken = default) => listener.UnbindAsync(cancellationToken);

        public ValueTask DisposeAsync() => listener.DisposeAsync();
    }

    /// <summary>A connection that gives its slot back once its socket is closed.</summary>
    sealed class SlotConnection(ConnectionContext inner, SemaphoreSlim slots) : ConnectionContext
    {
        int released;

        public override string ConnectionId { get => inner.ConnectionId; set => inner.ConnectionId = value; }
        public override Microsoft.AspNetCore.Http.Features.IFeatureCollection Features => inner.Features;
        public override IDictionary<object, object?> Items { get => inner.Items; set => inner.Items = value; }
        public override System.IO.Pipelines.IDuplexPipe Transport { get => inner.Transport; set => inner.Transport = value; }
        public override EndPoint? LocalEndPoint { get => inner.LocalEndPoint; set => inner.LocalEndPoint = value; }
        public override EndPoint? RemoteEndPoint { get => inner.RemoteEndPoint; set => inner.RemoteEndPoint = value; }
        public override CancellationToken ConnectionClosed { get => inner.ConnectionClosed; set => inner.ConnectionClosed = value; }

        public override void Abort() => inner.Abort();

        public override void Abort(ConnectionAbortedException abortReason) => inner.Abort(abortReason);

        public override async ValueTask DisposeAsync()
        {
            try
            {
                await inner.DisposeAsync().ConfigureAwait(false);
            }
            finally
            {
                if (Interlocked.Exchange(ref released, 1) == 0) slots.Release();
            }
        }
    }
}
