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

    /// <summary>Transactions between two checkpoints of the write-ahead log.</summary>
    const int CommitsPerCheckpoint = 32;

    /// <summary>
    /// Past this many frames in the log (about 64 MB), a checkpoint that waits for the writer
    /// starts the log over: under a steady stream of commits a passive one never reaches its
    /// end, and the log would grow without bound.
    /// </summary>
    const long MaxLogFrames = 16384;

    readonly string connectionString;
    readonly SemaphoreSlim checkpointDue = new(0, 1);
    readonly CancellationTokenSource closing = new();
    Task? checkpointer;
    int commits;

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
        DayBestTable,
        DayBestIndex,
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
            // Checkpoints (which sync the database file) run on a connection of their own, so
            // that no submission waits for one.
            pragma.CommandText = "PRAGMA synchronous = NORMAL; PRAGMA busy_timeout = 10000; PRAGMA wal_autocheckpoint = 0";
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
        await base.InitializeAsync(cancellationToken).ConfigureAwait(false);
        checkpointer = Task.Run(CheckpointAsync, CancellationToken.None);
    }

    protected override void Committed(bool idle)
    {
        // When nothing waits, the checkpoint can reach the end of the log, and the next commit
        // starts the log over.
        if (++commits < CommitsPerCheckpoint && !idle) return;
        commits = 0;
        // One waiting request is enough; a checkpoint under way takes the later commits too.
        if (checkpointDue.CurrentCount == 0)
        {
            try { checkpointDue.Release(); }
            catch (SemaphoreFullException) { }
        }
    }

    /// <summary>
    /// Copies the write-ahead log into the database file in the background, without waiting for
    /// readers or the writer (a passive checkpoint), so the log stays short; now and then one
    /// that waits starts it over.
    /// </summary>
    async Task CheckpointAsync()
    {
        SqliteConnection? connection = null;
        try
        {
            while (true)
            {
                await checkpointDue.WaitAsync(closing.Token).ConfigureAwait(false);
                try
                {
                    if (connection is null)
                    {
                        connection = new SqliteConnection(connectionString);
                        await connection.OpenAsync(closing.Token).ConfigureAwait(false);
                        await using var wait = connection.CreateCommand();
                        wait.CommandText = "PRAGMA busy_timeout = 10000";
                        await wait.ExecuteNonQueryAsync(closing.Token).ConfigureAwait(false);
                    }
                    if (await CheckpointAsync(connection, "PASSIVE").ConfigureAwait(false) > MaxLogFrames)
                        await CheckpointAsync(connection, "RESTART").ConfigureAwait(false);
                }
                catch (Exception exception) when (exception is DbException or IOException or InvalidOperationException)
                {
                    // Tried again after the next commits; until then the log only grows.
                    if (connection is not null) await connection.DisposeAsync().ConfigureAwait(false);
                    connection = null;
                }
            }
        }
        catch (OperationCanceledException)
        {
            // Closing: the last connection to close folds the log in.
        }
        finally
        {
            if (connection is not null) await connection.DisposeAsync().ConfigureAwait(false);
        }
    }

    /// <summary>Runs one checkpoint; answers the frames in the log when it began.</summary>
    async Task<long> CheckpointAsync(SqliteConnection connection, string mode)
    {
        await using var checkpoint = connection.CreateCommand();
        checkpoint.CommandText = $"PRAGMA wal_checkpoint({mode})";
        await using var reader = await checkpoint.ExecuteReaderAsync(closing.Token).ConfigureAwait(false);
        return await reader.ReadAsync(closing.Token).ConfigureAwait(false) ? reader.GetInt64(1) : 0;
    }

    public override async ValueTask DisposeAsync()
    {
        await base.DisposeAsync().ConfigureAwait(false);
        await closing.CancelAsync().ConfigureAwait(false);
        if (checkpointer is not null) await checkpointer.ConfigureAwait(false);
        closing.Dispose();
        checkpointDue.Dispose();
        // Closing the pooled connections lets SQLite fold the WAL back into the file and release it.
        using var connection = new SqliteConnection(connectionString);
        SqliteConnection.ClearPool(connection);
    }
}
