using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Holdout.Server.Storage;

/// <summary>The table in one SQLite file, in WAL mode so that lists read while a score is written.</summary>
internal sealed class SqliteScoreStore : AdoScoreStore
{
    public const string FileName = "highscores.db";

    // SQLite takes one writer at a time; queueing writers here keeps "database is locked" away
    // from our own requests. The busy timeout covers other processes that open the same file.
    readonly SemaphoreSlim writeGate = new(1, 1);
    readonly string connectionString;

    public SqliteScoreStore(string dataFolder)
    {
        Directory.CreateDirectory(dataFolder);
        FilePath = Path.GetFullPath(Path.Combine(dataFolder, FileName));
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
    }

    public string FilePath { get; }

    public override string Description => "SQLite " + FilePath;

    protected override IEnumerable<string> SchemaStatements =>
    [
        "PRAGMA journal_mode = WAL",
        ScoresTable("INTEGER PRIMARY KEY"),
        ScoresByTimeIndex,
        BestScoresTable,
        BestScoresIndex,
    ];

    protected override async ValueTask<DbConnection> OpenAsync(CancellationToken cancellationToken)
    {
        var connection = new SqliteConnection(connectionString);
        try
        {
            await connection.OpenAsync(cancellationToken).ConfigureAwait(false);
            await using var pragma = connection.CreateCommand();
            pragma.CommandText = "PRAGMA busy_timeout = 10000";
            await pragma.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
            return connection;
        }
        catch
        {
            await connection.DisposeAsync().ConfigureAwait(false);
            throw;
        }
    }

    public override async Task InitializeAsync(CancellationToken cancellationToken)
    {
        await writeGate.WaitAsync(cancellationToken).ConfigureAwait(false);
        try { await base.InitializeAsync(cancellationToken).ConfigureAwait(false); }
        finally { writeGate.Release(); }
    }

    public override async Task<bool> AddAsync(ScoreEntry entry, CancellationToken cancellationToken)
    {
        await writeGate.WaitAsync(cancellationToken).ConfigureAwait(false);
        try { return await base.AddAsync(entry, cancellationToken).ConfigureAwait(false); }
        finally { writeGate.Release(); }
    }

    public override ValueTask DisposeAsync()
    {
        // Closing the pooled connections lets SQLite fold the WAL back into the file and release it.
        using (var connection = new SqliteConnection(connectionString)) SqliteConnection.ClearPool(connection);
        writeGate.Dispose();
        return ValueTask.CompletedTask;
    }
}
