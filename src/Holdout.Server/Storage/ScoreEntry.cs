namespace Holdout.Server.Storage;

/// <summary>One accepted submission as it is stored.</summary>
/// <param name="SubmissionKey">Fingerprint of the submitted fields; a second post of the same submission has the same key.</param>
internal sealed record ScoreEntry(
    string Game, string Version, string Name, int Score, int TimeGame, string Data,
    long SubmittedAtUnixMs, string SubmissionKey);
