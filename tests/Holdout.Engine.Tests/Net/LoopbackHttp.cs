using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Holdout.Engine.Tests;

/// <summary>
/// A tiny HTTP server on a loopback port for the transport's tests: it takes one request at a
/// time, keeps its request line, headers and body, and answers with the status and text it is
/// given, or not at all.
/// </summary>
public sealed class LoopbackHttp : IDisposable
{
    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly CancellationTokenSource stop = new();

    public LoopbackHttp()
    {
        listener.Start();
        _ = Task.Run(ServeAsync);
    }

    public string Address => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/submit";

    public int Status { get; set; } = 200;
    public string Reply { get; set; } = "players:ok";
    /// <summary>Read the request, then hold the connection without answering.</summary>
    public bool Silent { get; set; }

    /// <summary>Completes with the body of the first request.</summary>
    public TaskCompletionSource<string> Body { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    /// <summary>Completes when a silent connection was closed by the client.</summary>
    public TaskCompletionSource ClientLeft { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    public string Headers { get; private set; } = "";

    async Task ServeAsync()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException) { return; }
            _ = Task.Run(() => HandleAsync(client));
        }
    }

    async Task HandleAsync(TcpClient client)
    {
        using (client)
        {
            var stream = client.GetStream();
            var head = new StringBuilder();
            var buffer = new byte[1];
            while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
            {
                if (await stream.ReadAsync(buffer, stop.Token) == 0) return;
                head.Append((char)buffer[0]);
            }
            Headers = head.ToString();
            int length = 0;
            foreach (var line in Headers.Split("\r\n"))
                if (line.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase)) length = int.Parse(line[15..].Trim(), System.Globalization.CultureInfo.InvariantCulture);
            var body = new byte[length];
            int read = 0;
            while (read < length)
            {
                int n = await stream.ReadAsync(body.AsMemory(read), stop.Token);
                if (n == 0) return;
                read += n;
            }
            Body.TrySetResult(Encoding.UTF8.GetString(body));
            if (Silent)
            {
                try { while (await stream.ReadAsync(buffer, stop.Token) > 0) { } }
                catch (IOException) { }
                ClientLeft.TrySetResult();
                return;
            }
            byte[] reply = Encoding.UTF8.GetBytes(Reply);
            string header = $"HTTP/1.1 {Status} Status\r\nContent-Type: text/plain; charset=utf-8\r\nContent-Length: {reply.Length}\r\nConnection: close\r\n\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(header), stop.Token);
            await stream.WriteAsync(reply, stop.Token);
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
    }
}
