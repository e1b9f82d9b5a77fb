using System.Net;

namespace Holdout.Server;

/// <summary>
/// Fixed one-minute windows per client address, one for submissions and one for reads. A window
/// opens with a client's first request and closes a minute later; a client past its allowance
/// is told how long until its window closes.
/// </summary>
internal sealed class ClientRateLimits : IDisposable
{
    readonly Windows? submits;
    readonly Windows? reads;

    public ClientRateLimits(int submitsPerMinute, int readsPerMinute, TimeProvider clock)
    {
        submits = submitsPerMinute > 0 ? new Windows(submitsPerMinute, clock) : null;
        reads = readsPerMinute > 0 ? new Windows(readsPerMinute, clock) : null;
    }

    /// <summary>Null when the request may go on; otherwise the whole seconds the client should wait.</summary>
    public int? TrySubmit(IPAddress? client) => submits?.TryAcquire(Key(client));

    public int? TryRead(IPAddress? client) => reads?.TryAcquire(Key(client));

    public static string Key(IPAddress? client)
    {
        if (client is null) return "unknown";
        return (client.IsIPv4MappedToIPv6 ? client.MapToIPv4() : client).ToString();
    }

    public void Dispose() { }

    sealed class Windows(int perMinute, TimeProvider clock)
    {
        const long WindowMs = 60_000;

        /// <summary>Past this many clients the closed windows are swept out, at most once a window.</summary>
        const int SweepAbove = 4096;

        readonly Dictionary<string, (long OpenedMs, int Count)> windows = new(StringComparer.Ordinal);
        long sweptMs = long.MinValue;

        public int? TryAcquire(string key)
        {
            long now = clock.GetUtcNow().ToUnixTimeMilliseconds();
            lock (windows)
            {
                if (windows.Count > SweepAbove && now - sweptMs >= WindowMs) Sweep(now);
                if (!windows.TryGetValue(key, out var window) || now - window.OpenedMs >= WindowMs)
                {
                    windows[key] = (now, 1);
                    return null;
                }
                if (window.Count < perMinute)
                {
                    windows[key] = (window.OpenedMs, window.Count + 1);
                    return null;
                }
                long waitMs = window.OpenedMs + WindowMs - now;
                return (int)Math.Max(1, (waitMs + 999) / 1000);
            }
        }

        void Sweep(long now)
        {
            sweptMs = now;
            foreach (var (key, window) in windows)
                if (now - window.OpenedMs >= WindowMs) windows.Remove(key);
        }
    }
}
