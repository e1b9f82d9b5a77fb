/*
 * Starts the highscore web service and hands back a running handle. StartAsync checks the options,
 * picks a score store, prepares its table, has Build assemble the Kestrel application, then starts
 * it and reads the bound address. Build sets the limits, wraps the socket transport in the
 * connection bounds and maps the routes to HighscoreEndpoints. The store, rate limits and log are
 * made in StartAsync, which releases them on failure and passes them to the RunningHighscoreServer
 * on success.
 */
using Holdout.Server.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.AspNetCore.Server.Kestrel.Transport.Sockets;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Holdout.Server;

/// <summary>Starts the highscore and version service, standalone or inside the game's process.</summary>
public static class HighscoreServer
{
    /// <summary>
    /// Opens (and if needed creates) the table, binds the listen address and starts answering.
    /// Dispose the handle to stop the service and release the database.
    /// </summary>
    public static async Task<RunningHighscoreServer> StartAsync(HighscoreServerOptions options, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        // Checked before anything is opened, so a bad value throws with nothing to release.
        options.Validate();

        // A blank connection string, white space included, selects SQLite. Validate has already
        // made sure that DataFolder is filled in that case.
        IScoreStore store = string.IsNullOrWhiteSpace(options.PostgresConnectionString)
            ? new SqliteScoreStore(options.DataFolder, options.HashConstant)
            : new PostgresScoreStore(options.PostgresConnectionString, options.HashConstant);
        var limits = new ClientRateLimits(options.SubmitsPerMinute, options.ListsPerMinute, options.Clock);
        WebApplication? app = null;
        // LogMessage wins over the console. With only ConfigureLogging set, log stays null and the
        // host's own providers do the work; with both set, Build adds both.
        QueuedLog? log = options.LogMessage is { } sink ? new QueuedLog(sink)
            : options.ConfigureLogging is null ? QueuedLog.Console(TimeProvider.System)
            : null;
        try
        {
            // The table has to be ready before the port opens, or an early request could reach a
            // store that is not initialized.
            await store.InitializeAsync(cancellationToken).ConfigureAwait(false);
            var connections = new ConnectionLimits(options.MaxConnections, options.MaxConnectionsPerAddress,
                AdoScoreStore.MaxReaders + 1, options.Clock);
            app = Build(options, store, limits, log, connections);
            await app.StartAsync(cancellationToken).ConfigureAwait(false);

            // Read only after the start, because port 0 gets its real number when Kestrel binds.
            // With several listen addresses the first one becomes the base address.
            string address = app.Services.GetRequiredService<IServer>().Features.GetRequiredFeature<IServerAddressesFeature>()
                .Addresses.First();
            var baseAddress = new Uri(address.EndsWith('/') ? address : address + "/");
            var logger = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger(ServerLog.Category);
            ServerLog.Started(logger, baseAddress, store.Description);
            // Logs the bounds ConnectionLimits holds rather than those in the options, since the
            // total may be lowered at start.
            ServerLog.ConnectionBounds(logger, connections.Total, connections.PerAddress, options.IdleTimeoutSeconds);
            return new RunningHighscoreServer(app, store, limits, baseAddress, logger, log);
        }
        catch
        {
            // The application goes first so that no request still uses the store or the limits,
            // and the log goes last so that lines written during the cleanup still have somewhere
            // to go. The bare throw passes on the first error, a cancellation included.
            if (app is not null) await app.DisposeAsync().ConfigureAwait(false);
            await store.DisposeAsync().ConfigureAwait(false);
            limits.Dispose();
            log?.Dispose();
            throw;
        }
    }

    static WebApplication Build(HighscoreServerOptions options, IScoreStore store, ClientRateLimits limits, QueuedLog? log,
        ConnectionLimits connections)
    {
        // An empty builder reads no settings file or environment of its own: when the game hosts
        // the service, everything comes from the options it passes.
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions
        {
            ContentRootPath = AppContext.BaseDirectory,
        });
        var addresses = options.ListenAddresses();
        builder.WebHost.UseKestrelCore().ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = options.MaxRequestBytes;
            // An idle connection is closed after the same while whether it has sent nothing yet,
            // is between requests or is stuck in a request's headers.
            kestrel.Limits.KeepAliveTimeout = TimeSpan.FromSeconds(options.IdleTimeoutSeconds);
            kestrel.Limits.RequestHeadersTimeout = TimeSpan.FromSeconds(options.IdleTimeoutSeconds);
            foreach (var address in addresses)
            {
                // Each listener gets the middleware of the same ConnectionLimits instance, so they
                // share its state instead of having one set of bounds per address.
                void Configure(ListenOptions listen) => listen.Use(connections.Middleware);
                // Address is null for "*", "+" and "localhost", so these two cases must be tested
                // before the last branch, which relies on a parsed IP address.
                if (address.AnyInterface) kestrel.ListenAnyIP(address.Port, Configure);
                else if (address.Localhost) kestrel.ListenLocalhost(address.Port, Configure);
                else kestrel.Listen(address.Address!, address.Port, Configure);
            }
        });
        // Kestrel's own transport, under the bound on open connections.
        builder.Services.RemoveAll<IConnectionListenerFactory>();
        // The socket factory's own registration has just been removed, so it is created directly,
        // with its constructor arguments taken from the container, and then wrapped.
        builder.Services.AddSingleton<IConnectionListenerFactory>(services =>
            connections.Bound(ActivatorUtilities.CreateInstance<SocketTransportFactory>(services)));
        builder.Services.AddRoutingCore();
        builder.Services.Configure<FormOptions>(form =>
        {
            // The largest form, that of /submit, has nine fields, so 32 leaves room while still
            // bounding the parsing work.
            form.ValueCountLimit = 32;
            form.KeyLengthLimit = 64;
            // One value may fill the whole body: the body limit is the effective bound, and a long
            // "data" field is not cut off earlier.
            form.ValueLengthLimit = options.MaxRequestBytes;
            form.MultipartBodyLengthLimit = options.MaxRequestBytes;
        });

        builder.Logging.ClearProviders();
        builder.Logging.SetMinimumLevel(LogLevel.Information);
        builder.Logging.AddFilter("Microsoft", LogLevel.Warning);
        if (log is not null) builder.Logging.AddProvider(log);
        // Runs last, so the host can add providers or override the levels and filters set above.
        options.ConfigureLogging?.Invoke(builder.Logging);

        var app = builder.Build();
        var logger = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger(ServerLog.Category);
        // Nothing connects before the application starts, so the bounds get the log in time.
        connections.Logger = logger;
        var endpoints = new HighscoreEndpoints(options, store, limits, logger);
        // WebApplication places routing ahead of this middleware and the endpoint call after it,
        // so it sees a request before the mapped handler runs, with any matching endpoint already
        // chosen.
        app.Use(endpoints.UnknownRequestAsync);
        app.MapPost("/list", endpoints.ListAsync);
        app.MapPost("/submit", endpoints.SubmitAsync);
        app.MapMethods("/version", [HttpMethods.Get, HttpMethods.Post], endpoints.VersionAsync);
        app.MapGet("/table", endpoints.TableAsync);
        app.MapGet("/", (HttpContext context) =>
        {
            // This text is written by hand and has to be changed together with the routes above
            // and the form fields the endpoints read.
            context.Response.ContentType = "text/plain; charset=utf-8";
            return context.Response.WriteAsync(
                "Holdout highscore server\n" +
                "POST /list    form: game, version, days, version_comp, amount, russian\n" +
                "POST /submit  form: game, version, name, scores, time_game, hash, russian, data, hash_data\n" +
                "GET  /version\n" +
                "GET  /table?game=NAME&days=N\n");
        });
        return app;
    }
}
