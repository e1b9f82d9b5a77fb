using System.Net;
using System.Threading.RateLimiting;

namespace Holdout.Server;

/// <summary>Fixed one-minute windows per client address, one for submissions and one for reads.</summary>
internal sealed class ClientRateLimits : IDisposable
{
    readonly PartitionedRateLimiter<string>? submits;
    readonly PartitionedRateLimiter<string>? reads;

    public ClientRateLimits(int submitsPerMinute, int readsPerMinute)
    {
        submits = Create(submitsPerMinute);
        reads = Create(readsPerMinute);
    }

    /// <summary>Null when the request may go on; otherwise the seconds the client should wait.</summary>
    public int? TrySubmit(IPAddress? client) => TryAcquire(submits, client);

    public int? TryRead(IPAddress? client) => TryAcquire(reads, client);

    public static string Key(IPAddress? client)
    {
        if (client is null) return "unknown";
        return (client.IsIPv4MappedToIPv6 ? client.MapToIPv4() : client).ToString();
    }

    static int? TryAcquire(PartitionedRateLimiter<string>? limiter, IPAddress? client)
    {
        if (limiter is null) return null;
        using RateLimitLease lease = limiter.AttemptAcquire(Key(client));
        if (lease.IsAcquired) return null;
        int seconds = lease.TryGetMetadata(MetadataName.RetryAfter, out TimeSpan retryAfter)
            ? (int)Math.Ceiling(retryAfter.TotalSeconds)
            : 60;
        return Math.Max(1, seconds);
    }

    static PartitionedRateLimiter<string>? Create(int perMinute)
    {
        if (perMinute <= 0) return null;
        return PartitionedRateLimiter.Create<string, string>(key => RateLimitPartition.GetFixedWindowLimiter(key,
            _ => new FixedWindowRateLimiterOptions
            {
                PermitLimit = perMinute,
                Window = TimeSpan.FromMinutes(1),
                QueueLimit = 0,
                AutoReplenishment = true,
            }));
    }

    public void Dispose()
    {
        submits?.Dispose();
        reads?.Dispose();
    }
}
