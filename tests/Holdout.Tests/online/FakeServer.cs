using Holdout.Engine;

namespace Holdout.Tests.Online;

/// <summary>
/// Stands in for the highscore service: records every post (address and fields) and answers it
/// at once with what <see cref="Answer"/> gives, or holds it until the test answers.
/// </summary>
public sealed class FakeServer : IFormTransport
{
    public sealed record Post(Uri Address, IReadOnlyList<KeyValuePair<string, string>> Fields)
    {
        public string this[string field] => Fields.Single(f => f.Key == field).Value;
        public string[] Keys => Fields.Select(f => f.Key).ToArray();
    }

    public readonly List<Post> Posts = new();
    readonly Queue<TaskCompletionSource<FormReply>> held = new();

    /// <summary>The reply to a post; null holds it (see <see cref="Release"/>).</summary>
    public Func<Post, FormReply?> Answer { get; set; } = _ => new FormReply(200, "players:{\"names\":[]}");

    /// <summary>Fails every post as a closed port would.</summary>
    public bool Down { get; set; }

    public Task<FormReply> PostAsync(Uri address, IReadOnlyList<KeyValuePair<string, string>> fields, CancellationToken cancel)
    {
        var post = new Post(address, fields.ToArray());
        Posts.Add(post);
        if (Down) return Task.FromException<FormReply>(new HttpRequestException("Connection refused"));
        if (Answer(post) is { } reply) return Task.FromResult(reply);
        var wait = new TaskCompletionSource<FormReply>();
        held.Enqueue(wait);
        return wait.Task;
    }

    public void Release(FormReply reply) => held.Dequeue().SetResult(reply);

    public IEnumerable<Post> To(string path) => Posts.Where(p => p.Address.AbsolutePath == path);

    public static FormReply List(params (string name, int scores)[] rows)
    {
        var items = rows.Select((r, i) => $"{{\"position\":{i + 1},\"name\":\"{r.name}\",\"scores\":{r.scores}}}");
        return new FormReply(200, "players:{\"names\":[" + string.Join(",", items) + "]}");
    }

    public static readonly FormReply Added = new(200, "players:{\"added\":true}");
}
