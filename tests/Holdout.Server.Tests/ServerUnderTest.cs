using Microsoft.Extensions.Logging;

namespace Holdout.Server.Tests;

/// <summary>
/// A real service on a loopback port with a real database: a SQLite file in a fresh folder, or
/// a fresh schema in the PostgreSQL test database.
/// </summary>
public sealed class ServerUnderTest : IAsyncDisposable
{
    public const int TestHashConstant = 50111;

    readonly PostgresSchema? schema;
    readonly HttpClient http;
    readonly bool ownsFolder;

    ServerUnderTest(RunningHighscoreServer server, HighscoreServerOptions options, CapturedLog log, PostgresSchema? schema, bool ownsFolder)
    {
        this.ownsFolder = ownsFolder;
        Server = server;
        Options = options;
        Log = log;
        this.schema = schema;
        http = new HttpClient { BaseAddress = server.BaseAddress };
        Client = new GameClient(http, options.HashConstant);
    }

    public RunningHighscoreServer Server { get; }
    public HighscoreServerOptions Options { get; }
    public CapturedLog Log { get; }
    public GameClient Client { get; }
    public HttpClient Http => http;

    /// <summary>Starts a service on <paramref name="database"/>; limits are off unless the test sets them.</summary>
    public static async Task<ServerUnderTest> StartAsync(string database, Action<HighscoreServerOptions>? configure = null,
        string? dataFolder = null)
    {
        var log = new CapturedLog();
        var options = new HighscoreServerOptions
        {
            ListenUrl = "http://127.0.0.1:0",
            DataFolder = dataFolder ?? NewFolder(),
            HashConstant = TestHashConstant,
            SubmitsPerMinute = 0,
            ListsPerMinute = 0,
            ConfigureLogging = logging => logging.AddProvider(log),
        };
        PostgresSchema? schema = null;
        if (database == TestDatabases.Postgres)
        {
            schema = await TestDatabases.CreatePostgresSchemaAsync();
            options.PostgresConnectionString = schema.ConnectionString;
        }
        configure?.Invoke(options);
        try
        {
            return new ServerUnderTest(await HighscoreServer.StartAsync(options), options, log, schema, ownsFolder: dataFolder is null);
        }
        catch
        {
            if (schema is not null) await schema.DisposeAsync();
            throw;
        }
    }

    public static string NewFolder()
    {
        string folder = Path.Combine(Path.GetTempPath(), "holdout-server-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return folder;
    }

    /// <summary>A second client with its own connections, as another player would have.</summary>
    public GameClient NewClient(out HttpClient client)
    {
        client = new HttpClient { BaseAddress = Server.BaseAddress };
        return new GameClient(client, Options.HashConstant);
    }

    public async ValueTask DisposeAsync()
    {
        http.Dispose();
        await Server.DisposeAsync();
        if (schema is not null) await schema.DisposeAsync();
        else if (ownsFolder)
        {
            try { Directory.Delete(Options.DataFolder, recursive: true); }
            catch (IOException) { /* left for the temp cleaner */ }
        }
    }
}
