using Holdout.Server.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Logging;

namespace Holdout.Server;

/// <summary>A started service. Disposing it stops answering and closes the database.</summary>
public sealed class RunningHighscoreServer : IAsyncDisposable, IDisposable
{
    readonly WebApplication app;
    readonly IScoreStore store;
    readonly ClientRateLimits limits;
    readonly ILogger logger;
    readonly QueuedLog? log;
    int disposed;

    internal RunningHighscoreServer(WebApplication app, IScoreStore store, ClientRateLimits limits, Uri baseAddress, ILogger logger,
        QueuedLog? log)
    {
        this.log = log;
        this.app = app;
        this.store = store;
        this.limits = limits;
        this.logger = logger;
        BaseAddress = baseAddress;
    }

    /// <summary>Address the service answers on, ending in "/" (with the real port when 0 was asked for).</summary>
    public Uri BaseAddress { get; }

    /// <summary>Address of the list request.</summary>
    public Uri ListUrl => new(BaseAddress, "list");

    /// <summary>Address of the score submission.</summary>
    public Uri SubmitUrl => new(BaseAddress, "submit");

    /// <summary>Address of the version request for the new-version notice.</summary>
    public Uri VersionUrl => new(BaseAddress, "version");

    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref disposed, 1) != 0) return;
        try
        {
            await app.StopAsync(TimeSpan.FromSeconds(5)).ConfigureAwait(false);
        }
        finally
        {
            await app.DisposeAsync().ConfigureAwait(false);
            await store.DisposeAsync().ConfigureAwait(false);
            limits.Dispose();
            ServerLog.Stopped(logger);
            log?.Dispose();
        }
    }

    public void Dispose() => DisposeAsync().AsTask().GetAwaiter().GetResult();
}
