using System.Net;
using System.Net.Http;

namespace Holdout.Engine;

/// <summary>Posts forms over HTTP with the system's HTTP stack; the reply is read whole, up to a bound.</summary>
public sealed class HttpFormTransport : IFormTransport, IDisposable
{
    /// <summary>Largest reply read; a bigger one is an error rather than memory spent on it.</summary>
    public const int MaxReplyBytes = 1 << 20;

    readonly HttpClient client;

    public HttpFormTransport()
    {
        var handler = new SocketsHttpHandler
        {
            AutomaticDecompression = DecompressionMethods.All,
            AllowAutoRedirect = false,
            PooledConnectionIdleTimeout = TimeSpan.FromSeconds(30),
        };
        // The engine's timeout is the one that counts; this only frees a connection nobody waits for.
        client = new HttpClient(handler) { MaxResponseContentBufferSize = MaxReplyBytes, Timeout = TimeSpan.FromMinutes(2) };
    }

    public async Task<FormReply> PostAsync(Uri address, IReadOnlyList<KeyValuePair<string, string>> fields, CancellationToken cancel)
    {
        using var content = new FormUrlEncodedContent(fields);
        using var response = await client.PostAsync(address, content, cancel).ConfigureAwait(false);
        string text = await response.Content.ReadAsStringAsync(cancel).ConfigureAwait(false);
        return new FormReply((int)response.StatusCode, text);
    }

    public void Dispose() => client.Dispose();
}
