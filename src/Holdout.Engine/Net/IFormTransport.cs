namespace Holdout.Engine;

/// <summary>What came back from a server: the HTTP status and the body as text.</summary>
public readonly record struct FormReply(int Status, string Text);

/// <summary>
/// Carries a form post to a server and back. Runs off the main thread; the task ends with the
/// reply, or faults with the reason it could not be had. It stops when the token is cancelled.
/// </summary>
public interface IFormTransport
{
    Task<FormReply> PostAsync(Uri address, IReadOnlyList<KeyValuePair<string, string>> fields, CancellationToken cancel);
}
