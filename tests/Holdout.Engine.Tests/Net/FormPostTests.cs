/*
 * Checks how FormPost sends a form and how its result reaches game code. Some tests talk to a real
 * LoopbackHttp server, which shows the bytes on the wire, and others set FormPost.Transport to a
 * HeldTransport that answers on command. A reply arrives outside the game loop, and the post
 * becomes done only when a frame picks it up, so tests step a frame after each answer. Timeouts
 * count on the virtual clock, while waits for the server use wall time. Transport, TimeoutSeconds
 * and InFlight are static, so all posts share them.
 */
using Holdout.Engine;

namespace Holdout.Engine.Tests;

public sealed class FormPostTests : EngineTest
{
    /// <summary>
    /// Limit in wall time for the network to respond, so a broken test fails and does not hang. It
    /// is unrelated to the post's own timeout.
    /// </summary>
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    /// <summary>A transport that answers when the test says so, and records what it was given.</summary>
    sealed class HeldTransport : IFormTransport
    {
        /// <summary>
        /// The option keeps code that awaits the reply from running inside SetResult or
        /// SetException on the test's own thread.
        /// </summary>
        public readonly TaskCompletionSource<FormReply> Reply = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public Uri? Address;
        public IReadOnlyList<KeyValuePair<string, string>>? Fields;
        /// <summary>
        /// Kept so that a test can see whether the post cancelled the request.
        /// </summary>
        public CancellationToken Token;
        public int Calls;

        public Task<FormReply> PostAsync(Uri address, IReadOnlyList<KeyValuePair<string, string>> fields, CancellationToken cancel)
        {
            Calls++;
            Address = address;
            Fields = fields;
            Token = cancel;
            return Reply.Task;
        }
    }

    /// <summary>
    /// The values cover the cases that matter for encoding: non-ASCII letters, a space, the
    /// separators &amp; and =, a plus sign, a number and an empty value.
    /// </summary>
    static WebForm Form()
    {
        var form = new WebForm();
        form.AddField("game", "game");
        form.AddField("name", "Вася & Co=1+1");
        form.AddField("scores", 1200);
        form.AddField("data", "");
        return form;
    }

    /// <summary>Waits (without stepping the clock) until the real transport has finished, then runs the frame that hears it.</summary>
    void WaitForTransport(FormPost post)
    {
        // No frame runs while this spins, so the virtual clock stands still and a slow machine
        // cannot push the post into its timeout.
        Assert.True(SpinWait.SpinUntil(() => FormPost.InFlight == 0, Patience), "the loopback server did not answer");
        Assert.False(post.IsDone);   // never in the frame that sent it
        Frames(1);
        Assert.True(post.IsDone);
    }

    [Fact]
    public async Task The_fields_go_URL_encoded_in_the_order_they_were_added_and_the_reply_text_comes_back()
    {
        using var server = new LoopbackHttp { Reply = "players:{\"added\":true}" };
        var post = FormPost.Send(server.Address, Form());
        Assert.False(post.IsDone);
        WaitForTransport(post);

        Assert.Null(post.Error);
        Assert.Equal(200, post.Status);
        Assert.Equal("players:{\"added\":true}", post.Text);
        // A space becomes +, so a real plus has to go as %2B, and & and = are escaped so that they
        // do not split the value into more fields. The empty field is still sent, as "data=".
        Assert.Equal("game=game&name=%D0%92%D0%B0%D1%81%D1%8F+%26+Co%3D1%2B1&scores=1200&data=", await server.Body.Task.WaitAsync(Patience));
        Assert.StartsWith("POST /submit HTTP/1.1", server.Headers);
        Assert.Contains("Content-Type: application/x-www-form-urlencoded", server.Headers);
        Assert.Equal(0, FormPost.InFlight);
    }

    /// <summary>
    /// The 201 row shows that an empty reply is no error, and the others that the server's
    /// explanation can be read beside the error.
    /// </summary>
    [Theory]
    [InlineData(200, "players:ok", null)]
    [InlineData(201, "", null)]
    [InlineData(429, "players:Too many requests.", "HTTP 429")]
    [InlineData(503, "players:The table is not available.", "HTTP 503")]
    [InlineData(404, "No version is published.", "HTTP 404")]
    public void A_status_outside_2xx_is_an_error_and_its_text_is_kept(int status, string reply, string? error)
    {
        using var server = new LoopbackHttp { Status = status, Reply = reply };
        var post = FormPost.Send(server.Address, Form());
        WaitForTransport(post);
        Assert.Equal(error, post.Error);
        Assert.Equal(status, post.Status);
        Assert.Equal(reply, post.Text);
    }

    [Fact]
    public async Task Without_an_answer_the_post_ends_with_an_error_after_the_timeout_of_real_time_and_stops_the_request()
    {
        using var server = new LoopbackHttp { Silent = true };
        FormPost.TimeoutSeconds = 15;
        var post = FormPost.Send(server.Address, Form());
        // Waits until the server has the whole request, so the timeout hits a request that is
        // really under way.
        await server.Body.Task.WaitAsync(Patience);

        // The virtual clock runs 1/64 s a frame: 959 frames are just short of 15 s.
        Frames(959);
        Assert.False(post.IsDone);
        // 961 frames make about 15.02 s, just past the limit.
        Frames(2);
        Assert.True(post.IsDone);
        Assert.Equal("no answer within 15 s", post.Error);
        Assert.Equal("", post.Text);
        // The server sees the connection close, which shows that the request was dropped and not
        // merely ignored.
        await server.ClientLeft.Task.WaitAsync(Patience);
    }

    [Fact]
    public void A_server_that_is_not_there_ends_the_post_with_the_reason()
    {
        string address;
        using (var gone = new LoopbackHttp()) address = gone.Address;   // the port is closed again
        var post = FormPost.Send(address, Form());
        WaitForTransport(post);
        Assert.NotNull(post.Error);
        // No HTTP reply came, so there is no status code to report and it stays 0.
        Assert.Equal(0, post.Status);
        Assert.Equal("", post.Text);
    }

    /// <summary>
    /// "/list" matters because .NET on Unix reads a path with a leading slash as an absolute file
    /// URI, so the scheme has to be checked too.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("http://")]
    [InlineData("/list")]
    [InlineData("ftp://scores.example/list")]
    [InlineData("file:///etc/passwd")]
    public void An_address_that_is_not_http_ends_the_post_at_once_without_a_request(string address)
    {
        var transport = new HeldTransport();
        FormPost.Transport = transport;
        var post = FormPost.Send(address, Form());
        Frames(1);
        Assert.True(post.IsDone);
        Assert.StartsWith("no server address", post.Error);
        Assert.Equal(0, transport.Calls);
    }

    [Fact]
    public void A_routine_waiting_for_a_post_resumes_on_the_frame_after_its_answer_and_reads_it()
    {
        var transport = new HeldTransport();
        FormPost.Transport = transport;
        string? seen = null;
        var host = new GameObject("Host").AddComponent<Probe>();
        host.StartRoutine(Wait());
        System.Collections.IEnumerator Wait()
        {
            var post = FormPost.Send("http://scores.example/list", Form());
            // The routine yields the post itself and is resumed once it is done, so Error and Text
            // are final when they are read.
            yield return post;
            seen = post.Error ?? post.Text;
        }

        // Ten frames without a reply show that the routine really waits. After the reply, one
        // frame has to both finish the post and resume the routine.
        Frames(10);
        Assert.Null(seen);
        Assert.Equal(new Uri("http://scores.example/list"), transport.Address);
        Assert.Equal(["game", "name", "scores", "data"], transport.Fields!.Select(f => f.Key));
        transport.Reply.SetResult(new FormReply(200, "players:{\"names\":[]}"));
        Frames(1);
        Assert.Equal("players:{\"names\":[]}", seen);
    }

    [Fact]
    public void A_transport_that_fails_ends_the_post_with_its_message()
    {
        var transport = new HeldTransport();
        FormPost.Transport = transport;
        var post = FormPost.Send("http://scores.example/list", Form());
        transport.Reply.SetException(new HttpRequestException("Connection refused (scores.example:80)"));
        Frames(1);
        Assert.True(post.IsDone);
        Assert.Equal("Connection refused (scores.example:80)", post.Error);
    }

    [Fact]
    public void The_timeout_cancels_the_transport()
    {
        var transport = new HeldTransport();
        FormPost.Transport = transport;
        FormPost.TimeoutSeconds = 2;
        var post = FormPost.Send("http://scores.example/list", Form());
        // At 1/64 s a frame, 129 frames are one past the 2 s limit.
        Frames(64 * 2 + 1);
        Assert.True(post.IsDone);
        Assert.True(transport.Token.IsCancellationRequested);
        // An answer that comes after the timeout changes nothing.
        transport.Reply.SetResult(new FormReply(200, "players:late"));
        Assert.Equal("no answer within 2 s", post.Error);
        Assert.Equal("", post.Text);
    }

    /// <summary>
    /// Exists only because a routine needs a behaviour to run on.
    /// </summary>
    sealed class Probe : Behaviour { }
}
