namespace Holdout.Server.Storage;

/// <summary>One row of a list: a name with its best score in the period.</summary>
internal sealed record RankedScore(string Name, int Score);
