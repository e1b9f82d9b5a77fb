namespace Holdout.Server.Storage;

/// <summary>Where the table lives. Both stores share one schema and one set of queries.</summary>
internal interface IScoreStore : IAsyncDisposable
{
    /// <summary>Human-readable kind for the start-up log ("SQLite ..." / "PostgreSQL"); holds no secret.</summary>
    string Description { get; }

    Task InitializeAsync(CancellationToken cancellationToken);

    /// <summary>Stores the entry; false when a submission with the same key is already stored.</summary>
    Task<bool> AddAsync(ScoreEntry entry, CancellationToken cancellationToken);

    /// <summary>
    /// Best score per name among the game's submissions at or after <paramref name="sinceUnixMs"/>
    /// (long.MinValue: all of them) up to the day of <paramref name="nowUnixMs"/>, highest first,
    /// ties by the earlier submission.
    /// </summary>
    Task<IReadOnlyList<RankedScore>> ListAsync(string game, long sinceUnixMs, long nowUnixMs, int amount, CancellationToken cancellationToken);
}
