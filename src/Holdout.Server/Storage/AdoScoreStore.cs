using System.Data.Common;
using System.Threading.Channels;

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

    // Each name's best of each UTC day, kept the same way.
    const string KeepDayBestSql = """
        INSERT INTO day_best (game, day, name, score, submitted_at, score_id)
        VALUES (@game, @day, @name, @score, @submitted_at, @score_id)
        ON CONFLICT (game, day, name) DO UPDATE
        SET score = excluded.score, submitted_at = excluded.submitted_at, score_id = excluded.score_id
        WHERE excluded.score > day_best.score
           OR (excluded.score = day_best.score AND excluded.submitted_at < day_best.submitted_at)
        """;

    /// <summary>The best of one day, in rank order: a name shows once a day.</summary>
    internal const string DaySql = """
        SELECT name, score, submitted_at, score_id FROM day_best
        WHERE game = @game AND day = @day
        ORDER BY score DESC, submitted_at, score_id
        LIMIT @amount
        """;

    const string AllTimeSql = """
        SELECT name, score FROM best_scores
        WHERE game = @game
        ORDER BY score DESC, submitted_at, score_id
        LIMIT @amount
        """;

    // One page of a period's submissions in rank order, after the last row of the page before.
    // The list takes the first row of each name it meets, which is that name's best in the
    // period (among equal scores the earliest), and stops once it has enough names, so it reads
    // about as many rows as it shows instead of ranking the whole period. The unary plus keeps
    // the planner on the rank index rather than on a range of submission times.
    internal const string PeriodPageSql = """
        SELECT name, score, submitted_at, id FROM scores
        WHERE game = @game AND +submitted_at >= @since AND score <= @score
          AND (score < @score OR submitted_at > @at OR (submitted_at = @at AND id > @id))
        ORDER BY score DESC, submitted_at, id
        LIMIT @page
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

    // Fills the per-day table from the submissions when it is missing (a table from before it existed).
    const string RebuildDayBestSql = """
        INSERT INTO day_best (game, day, name, score, submitted_at, score_id)
        SELECT game, day, name, score, submitted_at, id FROM (
            SELECT game, submitted_at / 86400000 AS day, name, score, submitted_at, id,
                   ROW_NUMBER() OVER (PARTITION BY game, submitted_at / 86400000, name ORDER BY score DESC, submitted_at, id) AS best
            FROM scores
        ) AS ranked
        WHERE best = 1
        ON CONFLICT (game, day, name) DO NOTHING
        """;

    protected const string DayBestTable = """
        CREATE TABLE IF NOT EXISTS day_best (
            game TEXT NOT NULL,
            day BIGINT NOT NULL,
            name TEXT NOT NULL,
            score INTEGER NOT NULL,
            submitted_at BIGINT NOT NULL,
            score_id BIGINT NOT NULL,
            PRIMARY KEY (game, day, name)
        )
        """;

    protected const string DayBestIndex =
        "CREATE INDEX IF NOT EXISTS day_best_rank ON day_best (game, day, score DESC, submitted_at, score_id)";

    /// <summary>Milliseconds in a UTC day; a day's number is the Unix time in milliseconds divided by it.</summary>
    internal const long DayMs = 86_400_000;

    /// <summary>
    /// Periods of up to this many days are read from each day's best; a longer one reads the
    /// submissions in rank order instead.
    /// </summary>
    const int MaxDaysByDay = 31;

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

    /// <summary>The order period lists read the submissions in.</summary>
    protected const string ScoresRankIndex =
        "CREATE INDEX IF NOT EXISTS scores_rank ON scores (game, score DESC, submitted_at, id)";

    /// <summary>The index period lists used before they read in rank order; it only slows writes now.</summary>
    protected const string DropScoresByTimeIndex = "DROP INDEX IF EXISTS scores_by_game_time";

    /// <summary>Facts about the stored table itself, such as how its submission keys are made.</summary>
    protected const string StoreInfoTable = """
        CREATE TABLE IF NOT EXISTS store_info (
            name TEXT PRIMARY KEY,
            value TEXT NOT NULL
        )
        """;

    /// <summary>Keys made from the game, version and the two digests (not the name).</summary>
    const string KeyFormat = "digests";

    /// <summary>Most submissions committed in one transaction.</summary>
    const int MaxGroup = 256;

    /// <summary>Submissions waiting for the writer; past this a submission waits for room.</summary>
    const int MaxWaiting = 4096;

    /// <summary>Lists read at once; more wait their turn, which keeps the database's connections (and files) bounded.</summary>
    public static int MaxReaders { get; } = Math.Clamp(Environment.ProcessorCount * 2, 4, 32);

    readonly SemaphoreSlim readers = new(MaxReaders, MaxReaders);
    readonly int hashConstant;
    readonly Channel<PendingAdd> waiting = Channel.CreateBounded<PendingAdd>(
        new BoundedChannelOptions(MaxWaiting) { SingleReader = true, FullMode = BoundedChannelFullMode.Wait });
    Task? writer;

    /// <param name="hashConstant">The digest constant, to rebuild the keys of a table stored before keys left out the name.</param>
    protected AdoScoreStore(int hashConstant)
    {
        this.hashConstant = hashConstant;
    }

    public abstract string Description { get; }

    /// <summary>Statements that create the tables and indexes when they are missing.</summary>
    protected abstract IEnumerable<string> SchemaStatements { get; }

    protected abstract ValueTask<DbConnection> OpenAsync(CancellationToken cancellationToken);

    /// <summary>
    /// Where the database can take a batch: one statement that stores a submission and keeps
    /// the name's best of all time and of its day, with positional parameters (game, version, name, score, time_game, data,
    /// submitted_at, submission_key, the day's number), answering one row with the number of submissions stored.
    /// A group is then sent in one go instead of two statements per submission.
    /// </summary>
    protected virtual string? AddStatement => null;

    /// <summary>Called by the writer after each transaction it committed; idle when no submission is waiting.</summary>
    protected virtual void Committed(bool idle) { }

    /// <summary>The connection the writer keeps for as long as it works; by default like any other.</summary>
    protected virtual ValueTask<DbConnection> OpenWriterAsync(CancellationToken cancellationToken) => OpenAsync(cancellationToken);

    public virtual async Task InitializeAsync(CancellationToken cancellationToken)
    {
        await using (var connection = await OpenAsync(cancellationToken).ConfigureAwait(false))
        {
            foreach (string statement in SchemaStatements)
                await ExecuteAsync(connection, null, statement, cancellationToken).ConfigureAwait(false);

            bool anyScores = await ExistsAsync(connection, "SELECT 1 FROM scores LIMIT 1", cancellationToken).ConfigureAwait(false);
            bool anyBest = await ExistsAsync(connection, "SELECT 1 FROM best_scores LIMIT 1", cancellationToken).ConfigureAwait(false);
            if (anyScores && !anyBest)
                await ExecuteAsync(connection, null, RebuildBestSql, cancellationToken).ConfigureAwait(false);
            bool anyDayBest = await ExistsAsync(connection, "SELECT 1 FROM day_best LIMIT 1", cancellationToken).ConfigureAwait(false);
            if (anyScores && !anyDayBest)
                await ExecuteAsync(connection, null, RebuildDayBestSql, cancellationToken).ConfigureAwait(false);
            await RekeyAsync(connection, cancellationToken).ConfigureAwait(false);
        }
        writer = Task.Run(WriteWaitingAsync, CancellationToken.None);
    }

    /// <summary>
    /// A table stored when keys still covered the name gets its keys made again from the digests,
    /// so that an old submission sent again under a new name counts as the one it is. Rows that
    /// were such a resend keep their own key, marked, so no row is lost.
    /// </summary>
    async Task RekeyAsync(DbConnection connection, CancellationToken cancellationToken)
    {
        await using var format = Command(connection, null, "SELECT value FROM store_info WHERE name = 'submission_key'");
        if (await format.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false) is string current && current == KeyFormat) return;

        await using var transaction = await connection.BeginTransactionAsync(cancellationToken).ConfigureAwait(false);
        var rows = new List<(long Id, string Key)>();
        await using (var read = Command(connection, transaction,
            "SELECT id, game, version, score, time_game, data, submission_key FROM scores ORDER BY id"))
        await using (var reader = await read.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false))
        {
            var seen = new HashSet<string>(StringComparer.Ordinal);
            while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
            {
                string key = SubmissionDigest.SubmissionKey(reader.GetString(1), reader.GetString(2), reader.GetInt32(3),
                    reader.GetInt32(4), reader.GetString(5), hashConstant);
                rows.Add((reader.GetInt64(0), seen.Add(key) ? key : "resent:" + reader.GetString(6)));
            }
        }
        await using (var update = Command(connection, transaction, "UPDATE scores SET submission_key = @key WHERE id = @id"))
        {
            var key = AddParameter(update, "@key", "");
            var id = AddParameter(update, "@id", 0L);
            foreach (var row in rows)
            {
                key.Value = row.Key;
                id.Value = row.Id;
                await update.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
            }
        }
        await using (var mark = Command(connection, transaction, """
            INSERT INTO store_info (name, value) VALUES ('submission_key', @format)
            ON CONFLICT (name) DO UPDATE SET value = excluded.value
            """))
        {
            AddParameter(mark, "@format", KeyFormat);
            await mark.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
        }
        await transaction.CommitAsync(cancellationToken).ConfigureAwait(false);
    }

    /// <summary>
    /// Queues the entry for the writer, which commits whatever is waiting in one transaction,
    /// and answers once the entry's transaction is committed.
    /// </summary>
    public async Task<bool> AddAsync(ScoreEntry entry, CancellationToken cancellationToken)
    {
        var pending = new PendingAdd(entry);
        await waiting.Writer.WriteAsync(pending, cancellationToken).ConfigureAwait(false);
        return await pending.Done.Task.WaitAsync(cancellationToken).ConfigureAwait(false);
    }

    sealed class PendingAdd(ScoreEntry entry)
    {
        public ScoreEntry Entry { get; } = entry;
        public TaskCompletionSource<bool> Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }

    /// <summary>The one writer: keeps its connection and commands, and commits submissions in groups.</summary>
    async Task WriteWaitingAsync()
    {
        var group = new List<PendingAdd>(MaxGroup);
        Writer? current = null;
        try
        {
            while (await waiting.Reader.WaitToReadAsync().ConfigureAwait(false))
            {
                group.Clear();
                while (group.Count < MaxGroup && waiting.Reader.TryRead(out var next)) group.Add(next);
                try
                {
                    current ??= await Writer.OpenAsync(this).ConfigureAwait(false);
                    var added = await current.CommitAsync(group).ConfigureAwait(false);
                    for (int i = 0; i < group.Count; i++) group[i].Done.TrySetResult(added[i]);
                    Committed(waiting.Reader.Count == 0);
                }
                catch (Exception groupFailure)
                {
                    // Start again on a fresh connection, one submission at a time, so that one bad
                    // entry does not fail the others with it.
                    await DropAsync(current).ConfigureAwait(false);
                    current = null;
                    if (group.Count == 1)
                    {
                        group[0].Done.TrySetException(groupFailure);
                        continue;
                    }
                    foreach (var pending in group)
                    {
                        try
                        {
                            current ??= await Writer.OpenAsync(this).ConfigureAwait(false);
                            pending.Done.TrySetResult((await current.CommitAsync([pending]).ConfigureAwait(false))[0]);
                            Committed(waiting.Reader.Count == 0);
                        }
                        catch (Exception failure)
                        {
                            await DropAsync(current).ConfigureAwait(false);
                            current = null;
                            pending.Done.TrySetException(failure);
                        }
                    }
                }
            }
        }
        finally
        {
            await DropAsync(current).ConfigureAwait(false);
        }
    }

    static async Task DropAsync(Writer? writer)
    {
        if (writer is null) return;
        try { await writer.DisposeAsync().ConfigureAwait(false); }
        catch (Exception exception) when (exception is DbException or IOException or InvalidOperationException)
        {
            // The connection is already broken; there is nothing left to close cleanly.
        }
    }

    /// <summary>The writer's connection with its two statements, made once and run for every submission.</summary>
    sealed class Writer : IAsyncDisposable
    {
        readonly DbConnection connection;
        readonly DbCommand insert, keepBest, keepDayBest;
        readonly DbParameter game, version, name, score, timeGame, data, submittedAt, key;
        readonly DbParameter bestGame, bestName, bestScore, bestAt, bestId;
        readonly DbParameter dayGame, dayDay, dayName, dayScore, dayAt, dayId;

        readonly string? addStatement;

        Writer(DbConnection connection, string? addStatement)
        {
            this.connection = connection;
            this.addStatement = connection.CanCreateBatch ? addStatement : null;
            insert = Command(connection, null, InsertSql);
            game = AddParameter(insert, "@game", "");
            version = AddParameter(insert, "@version", "");
            name = AddParameter(insert, "@name", "");
            score = AddParameter(insert, "@score", 0);
            timeGame = AddParameter(insert, "@time_game", 0);
            data = AddParameter(insert, "@data", "");
            submittedAt = AddParameter(insert, "@submitted_at", 0L);
            key = AddParameter(insert, "@submission_key", "");
            keepBest = Command(connection, null, KeepBestSql);
            bestGame = AddParameter(keepBest, "@game", "");
            bestName = AddParameter(keepBest, "@name", "");
            bestScore = AddParameter(keepBest, "@score", 0);
            bestAt = AddParameter(keepBest, "@submitted_at", 0L);
            bestId = AddParameter(keepBest, "@score_id", 0L);
            keepDayBest = Command(connection, null, KeepDayBestSql);
            dayGame = AddParameter(keepDayBest, "@game", "");
            dayDay = AddParameter(keepDayBest, "@day", 0L);
            dayName = AddParameter(keepDayBest, "@name", "");
            dayScore = AddParameter(keepDayBest, "@score", 0);
            dayAt = AddParameter(keepDayBest, "@submitted_at", 0L);
            dayId = AddParameter(keepDayBest, "@score_id", 0L);
        }

        public static async Task<Writer> OpenAsync(AdoScoreStore store) =>
            new(await store.OpenWriterAsync(CancellationToken.None).ConfigureAwait(false), store.AddStatement);

        /// <summary>Stores the entries in one transaction; for each, false when its key was already stored.</summary>
        public async Task<bool[]> CommitAsync(IReadOnlyList<PendingAdd> group)
        {
            if (addStatement is not null) return await CommitAsBatchAsync(group, addStatement).ConfigureAwait(false);
            var added = new bool[group.Count];
            await using var transaction = await connection.BeginTransactionAsync().ConfigureAwait(false);
            insert.Transaction = transaction;
            keepBest.Transaction = transaction;
            keepDayBest.Transaction = transaction;
            for (int i = 0; i < group.Count; i++)
            {
                var entry = group[i].Entry;
                game.Value = entry.Game;
                version.Value = entry.Version;
                name.Value = entry.Name;
                score.Value = entry.Score;
                timeGame.Value = entry.TimeGame;
                data.Value = entry.Data;
                submittedAt.Value = entry.SubmittedAtUnixMs;
                key.Value = entry.SubmissionKey;
                object? id = await insert.ExecuteScalarAsync().ConfigureAwait(false);
                if (id is null or DBNull) continue;

                bestGame.Value = entry.Game;
                bestName.Value = entry.Name;
                bestScore.Value = entry.Score;
                bestAt.Value = entry.SubmittedAtUnixMs;
                long scoreId = Convert.ToInt64(id, System.Globalization.CultureInfo.InvariantCulture);
                bestId.Value = scoreId;
                await keepBest.ExecuteNonQueryAsync().ConfigureAwait(false);

                dayGame.Value = entry.Game;
                dayDay.Value = entry.SubmittedAtUnixMs / DayMs;
                dayName.Value = entry.Name;
                dayScore.Value = entry.Score;
                dayAt.Value = entry.SubmittedAtUnixMs;
                dayId.Value = scoreId;
                await keepDayBest.ExecuteNonQueryAsync().ConfigureAwait(false);
                added[i] = true;
            }
            await transaction.CommitAsync().ConfigureAwait(false);
            return added;
        }

        /// <summary>The group as one batch of single statements, sent to the database in one go.</summary>
        async Task<bool[]> CommitAsBatchAsync(IReadOnlyList<PendingAdd> group, string statement)
        {
            var added = new bool[group.Count];
            await using var transaction = await connection.BeginTransactionAsync().ConfigureAwait(false);
            await using var batch = connection.CreateBatch();
            batch.Transaction = transaction;
            foreach (var pending in group)
            {
                var entry = pending.Entry;
                var command = batch.CreateBatchCommand();
                command.CommandText = statement;
                foreach (object value in new object[] { entry.Game, entry.Version, entry.Name, entry.Score, entry.TimeGame, entry.Data,
                    entry.SubmittedAtUnixMs, entry.SubmissionKey, entry.SubmittedAtUnixMs / DayMs })
                {
                    var parameter = command.CreateParameter();
                    parameter.Value = value;
                    command.Parameters.Add(parameter);
                }
                batch.BatchCommands.Add(command);
            }
            await using (var reader = await batch.ExecuteReaderAsync().ConfigureAwait(false))
            {
                for (int i = 0; i < group.Count; i++)
                {
                    if (i > 0 && !await reader.NextResultAsync().ConfigureAwait(false))
                        throw new InvalidDataException("The database answered fewer statements than it was sent.");
                    added[i] = await reader.ReadAsync().ConfigureAwait(false) && Convert.ToInt64(reader.GetValue(0), System.Globalization.CultureInfo.InvariantCulture) > 0;
                }
            }
            await transaction.CommitAsync().ConfigureAwait(false);
            return added;
        }

        public async ValueTask DisposeAsync()
        {
            await insert.DisposeAsync().ConfigureAwait(false);
            await keepBest.DisposeAsync().ConfigureAwait(false);
            await keepDayBest.DisposeAsync().ConfigureAwait(false);
            await connection.DisposeAsync().ConfigureAwait(false);
        }
    }

    public async Task<IReadOnlyList<RankedScore>> ListAsync(string game, long sinceUnixMs, long nowUnixMs, int amount,
        CancellationToken cancellationToken)
    {
        await readers.WaitAsync(cancellationToken).ConfigureAwait(false);
        try
        {
            await using var connection = await OpenAsync(cancellationToken).ConfigureAwait(false);
            if (sinceUnixMs == long.MinValue) return await AllTimeAsync(connection, game, amount, cancellationToken).ConfigureAwait(false);
            long firstDay = sinceUnixMs / DayMs, today = nowUnixMs / DayMs;
            bool byDay = sinceUnixMs % DayMs == 0 && firstDay >= 0 && today - firstDay < MaxDaysByDay;
            // Where the period's rows come first in rank order (the usual case) reading them
            // that way is quickest; where older, higher scores stand in front of them it would
            // read through all of those, and each day's best answers instead.
            return await PeriodAsync(connection, game, sinceUnixMs, amount, byDay ? WalkBudget(amount) : null, cancellationToken).ConfigureAwait(false)
                ?? await ByDayAsync(connection, game, firstDay, today, amount, cancellationToken).ConfigureAwait(false);
        }
        finally
        {
            readers.Release();
        }
    }

    static async Task<IReadOnlyList<RankedScore>> AllTimeAsync(DbConnection connection, string game, int amount, CancellationToken cancellationToken)
    {
        await using var command = Command(connection, null, AllTimeSql);
        AddParameter(command, "@game", game);
        AddParameter(command, "@amount", amount);
        var rows = new List<RankedScore>(Math.Min(amount, 256));
        await using var reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
            rows.Add(new RankedScore(reader.GetString(0), reader.GetInt32(1)));
        return rows;
    }

    /// <summary>
    /// A period of whole days from each day's best: a name among a period's first
    /// <paramref name="amount"/> is among the first <paramref name="amount"/> of the day its best
    /// came on (each name above it that day is above it in the period too), so those few rows of
    /// each day hold the whole list.
    /// </summary>
    static async Task<IReadOnlyList<RankedScore>> ByDayAsync(DbConnection connection, string game, long firstDay, long lastDay, int amount,
        CancellationToken cancellationToken)
    {
        await using var command = Command(connection, null, DaySql);
        AddParameter(command, "@game", game);
        var day = AddParameter(command, "@day", firstDay);
        AddParameter(command, "@amount", amount);
        var best = new Dictionary<string, (int Score, long At, long Id)>(StringComparer.Ordinal);
        for (long d = firstDay; d <= lastDay; d++)
        {
            day.Value = d;
            await using var reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
            while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
            {
                var row = (Score: reader.GetInt32(1), At: reader.GetInt64(2), Id: reader.GetInt64(3));
                string name = reader.GetString(0);
                if (!best.TryGetValue(name, out var kept) || Ranks(row, kept) < 0) best[name] = row;
            }
        }
        return best.OrderBy(pair => pair.Value, Comparer<(int Score, long At, long Id)>.Create(Ranks))
            .Take(amount).Select(pair => new RankedScore(pair.Key, pair.Value.Score)).ToList();
    }

    /// <summary>Rank order: the higher score first, then the earlier submission, then the earlier row.</summary>
    static int Ranks((int Score, long At, long Id) a, (int Score, long At, long Id) b)
    {
        int order = b.Score.CompareTo(a.Score);
        if (order == 0) order = a.At.CompareTo(b.At);
        return order != 0 ? order : a.Id.CompareTo(b.Id);
    }

    /// <summary>Reads the period's submissions page by page in rank order until it has <paramref name="amount"/> names.</summary>
    /// <summary>Rows a period list reads in rank order before it turns to each day's best.</summary>
    static int WalkBudget(int amount) => 8 * amount + 64;

    /// <summary>Null when <paramref name="maxRows"/> rows were read without finding the list whole.</summary>
    static async Task<IReadOnlyList<RankedScore>?> PeriodAsync(DbConnection connection, string game, long since, int amount,
        int? maxRows, CancellationToken cancellationToken)
    {
        await using var command = Command(connection, null, PeriodPageSql);
        AddParameter(command, "@game", game);
        // With a budget every row counts against it, so the rows before the period come back too
        // and are passed over here; without one the database passes over them.
        AddParameter(command, "@since", maxRows is null ? since : long.MinValue);
        var score = AddParameter(command, "@score", int.MaxValue);
        var at = AddParameter(command, "@at", long.MinValue);
        var id = AddParameter(command, "@id", long.MinValue);
        int pageSize = Math.Max(16, amount * 2), total = 0;
        var page = AddParameter(command, "@page", pageSize);

        var rows = new List<RankedScore>(Math.Min(amount, 256));
        var names = new HashSet<string>(StringComparer.Ordinal);
        while (true)
        {
            int read = 0;
            await using (var reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false))
            {
                while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
                {
                    read++;
                    total++;
                    string name = reader.GetString(0);
                    int rowScore = reader.GetInt32(1);
                    long rowAt = reader.GetInt64(2);
                    if (rowAt >= since && names.Add(name))
                    {
                        rows.Add(new RankedScore(name, rowScore));
                        if (rows.Count == amount) return rows;
                    }
                    score.Value = rowScore;
                    at.Value = rowAt;
                    id.Value = reader.GetInt64(3);
                }
            }
            if (read < pageSize) return rows;
            if (total >= maxRows) return null;
            pageSize = Math.Min(Math.Min(pageSize * 2, 4096), maxRows - total ?? int.MaxValue);
            page.Value = pageSize;
        }
    }

    public virtual async ValueTask DisposeAsync()
    {
        // Submissions already waiting are still written before the store closes.
        waiting.Writer.TryComplete();
        if (writer is not null) await writer.ConfigureAwait(false);
    }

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

    static DbParameter AddParameter(DbCommand command, string name, object value)
    {
        var parameter = command.CreateParameter();
        parameter.ParameterName = name;
        parameter.Value = value;
        command.Parameters.Add(parameter);
        return parameter;
    }
}
