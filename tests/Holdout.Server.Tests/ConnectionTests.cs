using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Holdout.Server.Tests;

public sealed class ConnectionTests
{
    /// <summary>Idle connections from one loopback address other than the one the game client uses.</summary>
    static List<Socket> Flood(int count)
    {
        var attacker = IPAddress.Parse("127.0.0.2");
        var sockets = new List<Socket>(count);
        for (int i = 0; i < count; i++)
        {
            var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            socket.Bind(new IPEndPoint(attacker, 0));
            sockets.Add(socket);
        }
        return sockets;
    }

    public static TheoryData<string, int, string[], bool> Floods => new()
    {
        // The case: one address holds more idle connections than the process may open
        // files. It is held to its share, and everyone else is answered while it floods.
        { "one address past its share", 600, [], true },
        // With the share set far above the open-file limit, the bound on all connections still
        // keeps the process within its descriptors: it lives, and answers once the flood is gone.
        { "one address past the open-file limit", 900, ["--max-connections-per-address", "100000", "--max-connections", "100000"], false },
    };

    [Theory]
    [MemberData(nameof(Floods))]
    public async Task A_flood_of_idle_connections_under_a_low_open_file_limit_never_ends_the_server(string flood, int connections,
        string[] flags, bool answeredDuringFlood)
    {
        Assert.NotEmpty(flood);
        await using var server = await StandaloneServer.StartAsync("ulimit -n 300 &&", "", flags);
        var sockets = Flood(connections);
        try
        {
            // All at once. Past the bound the server accepts no more and the system's backlog
            // fills; further attempts then wait, and the flood need not land whole.
            using (var patience = new CancellationTokenSource(TimeSpan.FromSeconds(10)))
            {
                await Task.WhenAll(sockets.Select(async socket =>
                {
                    try { await socket.ConnectAsync(new IPEndPoint(IPAddress.Loopback, server.Address.Port), patience.Token); }
                    catch (Exception exception) when (exception is SocketException or OperationCanceledException) { }
                }));
            }

            using var http = new HttpClient { BaseAddress = server.Address };
            var client = new GameClient(http, ServerUnderTest.TestHashConstant);
            if (answeredDuringFlood)
            {
                Assert.Equal("players:{\"added\":true}", (await client.SubmitAsync("Bystander", 10)).Text);
                Assert.Contains("Bystander", (await client.ListAsync()).Text, StringComparison.Ordinal);
            }
            Assert.False(server.HasExited);
        }
        finally
        {
            foreach (var socket in sockets) socket.Dispose();
        }

        using (var http = new HttpClient { BaseAddress = server.Address })
        {
            var client = new GameClient(http, ServerUnderTest.TestHashConstant);
            Assert.Equal("players:{\"added\":true}", (await EventuallyAsync(() => client.SubmitAsync("Afterwards", 20))).Text);
        }
        var (exitCode, errors) = await server.TerminateAsync();
        Assert.Equal(0, exitCode);
        Assert.DoesNotContain("Out of memory", errors, StringComparison.Ordinal);
    }

    public static TheoryData<string, string> IdleConnections => new()
    {
        { "sends nothing", "" },
        { "stops in the headers", "POST /list HTTP/1.1\r\nHost: 127.0.0.1\r\n" },
        { "stays after a request", "GET /version HTTP/1.1\r\nHost: 127.0.0.1\r\n\r\n" },
    };

    [Theory]
    [MemberData(nameof(IdleConnections))]
    public async Task An_idle_connection_is_closed_by_the_server(string idle, string sent)
    {
        Assert.NotEmpty(idle);
        await using var service = await ServerUnderTest.StartAsync(TestDatabases.Sqlite, o => o.IdleTimeoutSeconds = 1);
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        await socket.ConnectAsync(new IPEndPoint(IPAddress.Loopback, service.Server.BaseAddress.Port));
        await socket.SendAsync(Encoding.ASCII.GetBytes(sent));

        // Whatever the server answers first, it then closes: the read comes to the end.
        var buffer = new byte[4096];
        using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        while (await socket.ReceiveAsync(buffer, SocketFlags.None, patience.Token) > 0) { }
    }

    [Fact]
    public async Task A_request_body_that_stops_arriving_is_answered_as_a_timeout_not_as_a_bad_form()
    {
        await using var service = await ServerUnderTest.StartAsync(TestDatabases.Sqlite);
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        await socket.ConnectAsync(new IPEndPoint(IPAddress.Loopback, service.Server.BaseAddress.Port));
        await socket.SendAsync(Encoding.ASCII.GetBytes(
            "POST /submit HTTP/1.1\r\nHost: 127.0.0.1\r\nContent-Type: application/x-www-form-urlencoded\r\n" +
            "Content-Length: 1000\r\n\r\ngame=game&version=1.0&na"));

        var reply = new StringBuilder();
        var buffer = new byte[4096];
        using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        int read;
        while ((read = await socket.ReceiveAsync(buffer, SocketFlags.None, patience.Token)) > 0)
            reply.Append(Encoding.UTF8.GetString(buffer, 0, read));

        string text = reply.ToString();
        Assert.StartsWith("HTTP/1.1 408 ", text, StringComparison.Ordinal);
        Assert.DoesNotContain("URL-encoded form", text, StringComparison.Ordinal);
        Assert.Single(service.Log.Entries, e => e.Values.GetValueOrDefault("Reason") == "BodyTimedOut");
    }

    static async Task<T> EventuallyAsync<T>(Func<Task<T>> attempt)
    {
        for (int i = 0; ; i++)
        {
            try { return await attempt(); }
            catch (HttpRequestException) when (i < 100) { await Task.Delay(100); }
        }
    }
}
