using System.Data.Common;

namespace Holdout.Server.Storage;

/// <summary>The queries both databases run; each store supplies its connections and table definition.</summary>
internal abstract class AdoScoreStore : IScoreStore
{
    const string InsertSql = """
        INSERT INTO scores (game, version, name, score, time_game, data, submitted_at, submission_key)
        VALUES (@game, @version, @name, @score, @time_game, @data, @submitted_at, @submission_key)
        ON CONFLICT (submission_key) DO NOTHING
        """;

    // A name shows once, with its best score; among equal scores the earliest submission counts.
    const string ListSql = """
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

    public abstract string Description { get; }

    /// <summary>Statements that create the table and its indexes when they are missing.</summary>
    protected abstract IEnumerable<string> SchemaStatements { get; }

    protected abstract ValueTask<DbConnection> OpenAsync(CancellationToken cancellationToken);

    public virtual async Task InitializeAsync(CancellationToken cancellationToken)
    {
        await using var connection = await OpenAsync(cancellationToken).ConfigureAwait(false);
        foreach (string statement in SchemaStatements)
        {
            await using var command = connection.CreateCommand();
            command.CommandText = statement;
            await command.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
        }
    }

    public virtual async Task<bool> AddAsync(ScoreEntry entry, CancellationToken cancellationToken)
    {
        await using var connection = await OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var command = connection.CreateCommand();
        command.CommandText = InsertSql;
        AddParameter(command, "@game", entry.Game);
        AddParameter(command, "@version", entry.Version);
        AddParameter(command, "@name", entry.Name);
        AddParameter(command, "@score", entry.Score);
        AddParameter(command, "@time_game", entry.TimeGame);
        AddParameter(command, "@data", entry.Data);
        AddParameter(command, "@submitted_at", entry.SubmittedAtUnixMs);
        AddParameter(command, "@submission_key", entry.SubmissionKey);
        return await command.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false) == 1;
    }

    public async Task<IReadOnlyList<RankedScore>> ListAsync(string game, long sinceUnixMs, int amount, CancellationToken cancellationToken)
    {
        await using var connection = await OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var command = connection.CreateCommand();
        command.CommandText = ListSql;
        AddParameter(command, "@game", game);
        AddParameter(command, "@since", sinceUnixMs);
        AddParameter(command, "@amount", amount);
        var rows = new List<RankedScore>(Math.Min(amount, 256));
        await using var reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
            rows.Add(new RankedScore(reader.GetString(0), reader.GetInt32(1)));
        return rows;
    }

    public abstract ValueTask DisposeAsync();

    static void AddParameter(DbCommand command, string name, object value)
    {
        var parameter = command.CreateParameter();
        parameter.ParameterName = name;
        parameter.Value = value;
        command.Parameters.Add(parameter);
    }
}
