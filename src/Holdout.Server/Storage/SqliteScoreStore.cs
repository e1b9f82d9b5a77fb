using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Holdout.Server.Storage;

/// <summary>
/// The table in one SQLite file, in WAL mode so that lists read while a score is written. The
/// writer syncs in NORMAL mode: when the process dies nothing committed is lost, and neither a
/// power loss nor a crash of the machine corrupts the file, though either may lose the last
/// commits before it.
/// </summary>
internal sealed class SqliteScoreStore : AdoScoreStore
{
    public const string FileName = "highscores.db";

    readonly string connectionString;

    public SqliteScoreStore(string dataFolder, int hashConstant) : base(hashConstant)
    {
        Directory.CreateDirectory(dataFolder);
        FilePath = Path.GetFullPath(Path.Combine(dataFolder, FileName));
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = true,
            // Also how long a statement retries while another process holds the file locked.
            DefaultTimeout = 30,
        }.ToString();
    }

    public string FilePath { get; }

    public override string Description => "SQLite " + FilePath;

    protected override IEnumerable<string> SchemaStatements =>
    [
        "PRAGMA journal_mode = WAL",
        ScoresTable("INTEGER PRIMARY KEY"),
        DropScoresByTimeIndex,
        ScoresRankIndex,
        BestScoresTable,
        BestScoresIndex,
        StoreInfoTable,
    ];

    protected override async ValueTask<DbConnection> OpenAsync(CancellationToken cancellationToken)
    {
        var connection = new SqliteConnection(connectionString);
        try
        {
            await connection.OpenAsync(cancellationToken).ConfigureAwait(false);
            return connection;
        }
        catch
        {
            await connection.DisposeAsync().ConfigureAwait(false);
            throw;
        }
    }

    protected override async ValueTask<DbConnection> OpenWriterAsync(CancellationToken cancellationToken)
    {
        var connection = await OpenAsync(cancellationToken).ConfigureAwait(false);
        try
        {
            await using var pragma = connection.CreateCommand();
            // The setting belongs to the connection; only the writer's commits sync.
            pragma.CommandText = "PRAGMA synchronous = NORMAL; PRAGMA busy_timeout = 10000";
            await pragma.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
            return connection;
        }
        catch
        {
            await connection.DisposeAsync().ConfigureAwait(false);
            throw;
        }
    }

    public override async ValueTask DisposeAsync()
    {
        await base.DisposeAsync().ConfigureAwait(false);
        // Closing the pooled connections lets SQLite fold the WAL back into the file and release it.
        using var connection = new SqliteConnection(connectionString);
        SqliteConnection.ClearPool(connection);
    }
}
