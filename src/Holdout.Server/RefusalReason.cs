namespace Holdout.Server;

/// <summary>Why a request was turned away; written to the log with every refusal.</summary>
internal enum RefusalReason
{
    NotAForm,
    UnreadableForm,
    TooLarge,
    BodyTimedOut,
    MissingField,
    MalformedField,
    WrongDigest,
    WrongDataDigest,
    BadName,
    ScoreNotPositive,
    ImplausibleScore,
    Replay,
    RateLimited,
    StorageUnavailable,
    UnknownRequest,
}
