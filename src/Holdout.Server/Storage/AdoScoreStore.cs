using System.Data.Common;

namespace Holdout.Server.Storage;

/// <summary>
/// The queries both databases run; each store supplies its connections and table definitions.
/// Every submission is kept in "scores"; "best_scores" holds each name's best of all time, kept
/// in the same transaction, so the all-time list reads only the rows it shows.
/// </summary>
internal abstract class AdoScoreStore : IScoreStore
{
    const string InsertSql = """
        INSERT INTO scores (game, version, name, score, time_game, data, submitted_at, submission_key)
        VALUES (@game, @version, @name, @score, @time_game, @data, @submitted_at, @submission_key)
        ON CONFLICT (submission_key) DO NOTHING
        RETURNING id
        """;

    // Among equal scores the earlier submission stays.
    const string KeepBestSql = """
        INSERT INTO best_scores (game, name, score, submitted_at, score_id)
        VALUES (@game, @name, @score, @submitted_at, @score_id)
        ON CONFLICT (game, name) DO UPDATE
        SET score = excluded.score, submitted_at = excluded.submitted_at, score_id = excluded.score_id
        WHERE excluded.score > best_scores.score
           OR (excluded.score = best_scores.score AND excluded.submitted_at < best_scores.submitted_at)
        """;

    const string AllTimeSql = """
        SELECT name, score FROM best_scores
        WHERE game = @game
        ORDER BY score DESC, submitted_at, score_id
        LIMIT @amount
        """;

    // A name shows once, with its best score in the period; among equal scores the earliest counts.
    const string PeriodSql = """
        SELECT name, score FROM (
            SELECT name, score, submitted_at, id,
                   ROW_NUMBER() OVER (PARTITION BY name ORDER BY score DESC, submitted_at, id) AS best
            FROM scores
            WHERE game = @game AND submitted_at >= @since
        ) AS ranked
        WHERE best = 1
        ORDER BY score DESC, submitted_at, id
        LIMIT @amount
        """;

    // Fills the best-of table from the submissions when it is missing (a table from before it existed).
    const string RebuildBestSql = """
        INSERT INTO best_scores (game, name, score, submitted_at, score_id)
        SELECT game, name, score, submitted_at, id FROM (
            SELECT game, name, score, submitted_at, id,
                   ROW_NUMBER() OVER (PARTITION BY game, name ORDER BY score DESC, submitted_at, id) AS best
            FROM scores
        ) AS ranked
        WHERE best = 1
        ON CONFLICT (game, name) DO NOTHING
        """;

    /// <summary>The scores table; only the id column is written differently by each database.</summary>
    protected static string ScoresTable(string idColumn) => $"""
        CREATE TABLE IF NOT EXISTS scores (
            id {idColumn},
            game TEXT NOT NULL,
            version TEXT NOT NULL,
            name TEXT NOT NULL,
            score INTEGER NOT NULL,
            time_game INTEGER NOT NULL,
            data TEXT NOT NULL,
            submitted_at BIGINT NOT NULL,
            submission_key TEXT NOT NULL UNIQUE
        )
        """;

    protected const string BestScoresTable = """
        CREATE TABLE IF NOT EXISTS best_scores (
            game TEXT NOT NULL,
            name TEXT NOT NULL,
            score INTEGER NOT NULL,
            submitted_at BIGINT NOT NULL,
            score_id BIGINT NOT NULL,
            PRIMARY KEY (game, name)
        )
        """;

    protected const string BestScoresIndex =
        "CREATE INDEX IF NOT EXISTS best_scores_rank ON best_scores (game, score DESC, submitted_at, score_id)";

    protected const string ScoresByTimeIndex =
        "CREATE INDEX IF NOT EXISTS scores_by_game_time ON scores (game, submitted_at)";

    public abstract string Description { get; }

    /// <summary>Statements that create the tables and indexes when they are missing.</summary>
    protected abstract IEnumerable<string> SchemaStatements { get; }

    protected abstract ValueTask<DbConnection> OpenAsync(CancellationToken cancellationToken);

    public virtual async Task InitializeAsync(CancellationToken cancellationToken)
    {
        await using var connection = await OpenAsync(cancellationToken).ConfigureAwait(false);
        foreach (string statement in SchemaStatements)
            await ExecuteAsync(connection, null, statement, cancellationToken).ConfigureAwait(false);

        bool anyScores = await ExistsAsync(connection, "SELECT 1 FROM scores LIMIT 1", cancellationToken).ConfigureAwait(false);
        bool anyBest = await ExistsAsync(connection, "SELECT 1 FROM best_scores LIMIT 1", cancellationToken).ConfigureAwait(false);
        if (anyScores && !anyBest)
            await ExecuteAsync(connection, null, RebuildBestSql, cancellationToken).ConfigureAwait(false);
    }

    public virtual async Task<bool> AddAsync(ScoreEntry entry, CancellationToken cancellationToken)
    {
        await using var connection = await OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var transaction = await connection.BeginTransactionAsync(cancellationToken).ConfigureAwait(false);

        await using var insert = Command(connection, transaction, InsertSql);
        AddParameter(insert, "@game", entry.Game);
        AddParameter(insert, "@version", entry.Version);
        AddParameter(insert, "@name", entry.Name);
        AddParameter(insert, "@score", entry.Score);
        AddParameter(insert, "@time_game", entry.TimeGame);
        AddParameter(insert, "@data", entry.Data);
        AddParameter(insert, "@submitted_at", entry.SubmittedAtUnixMs);
        AddParameter(insert, "@submission_key", entry.SubmissionKey);
        object? id = await insert.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false);
        if (id is null or DBNull)
        {
            await transaction.RollbackAsync(cancellationToken).ConfigureAwait(false);
            return false;
        }

        await using var keepBest = Command(connection, transaction, KeepBestSql);
        AddParameter(keepBest, "@game", entry.Game);
        AddParameter(keepBest, "@name", entry.Name);
        AddParameter(keepBest, "@score", entry.Score);
        AddParameter(keepBest, "@submitted_at", entry.SubmittedAtUnixMs);
        AddParameter(keepBest, "@score_id", Convert.ToInt64(id, System.Globalization.CultureInfo.InvariantCulture));
        await keepBest.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);

        await transaction.CommitAsync(cancellationToken).ConfigureAwait(false);
        return true;
    }

    public async Task<IReadOnlyList<RankedScore>> ListAsync(string game, long sinceUnixMs, int amount, CancellationToken cancellationToken)
    {
        await using var connection = await OpenAsync(cancellationToken).ConfigureAwait(false);
        bool allTime = sinceUnixMs == long.MinValue;
        await using var command = Command(connection, null, allTime ? AllTimeSql : PeriodSql);
        AddParameter(command, "@game", game);
        if (!allTime) AddParameter(command, "@since", sinceUnixMs);
        AddParameter(command, "@amount", amount);
        var rows = new List<RankedScore>(Math.Min(amount, 256));
        await using var reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
            rows.Add(new RankedScore(reader.GetString(0), reader.GetInt32(1)));
        return rows;
    }

    public abstract ValueTask DisposeAsync();

    static DbCommand Command(DbConnection connection, DbTransaction? transaction, string sql)
    {
        var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        return command;
    }

    static async Task ExecuteAsync(DbConnection connection, DbTransaction? transaction, string sql, CancellationToken cancellationToken)
    {
        await using var command = Command(connection, transaction, sql);
        await command.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
    }

    static async Task<bool> ExistsAsync(DbConnection connection, string sql, CancellationToken cancellationToken)
    {
        await using var command = Command(connection, null, sql);
        return await command.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false) is not (null or DBNull);
    }

    static void AddParameter(DbCommand command, string name, object value)
    {
        var parameter = command.CreateParameter();
        parameter.ParameterName = name;
        parameter.Value = value;
        command.Parameters.Add(parameter);
    }
}
