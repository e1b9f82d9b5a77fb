using System.Net;
using System.Text;

namespace Holdout.Server.Tests;

public sealed class RefusalTests
{
    sealed record Case(Func<GameClient, List<KeyValuePair<string, string>>> Form, HttpStatusCode Status, string Reason,
        string English, string Russian);

    static List<KeyValuePair<string, string>> With(List<KeyValuePair<string, string>> form, string field, string? value)
    {
        int at = form.FindIndex(f => f.Key == field);
        if (value is null) form.RemoveAt(at);
        else form[at] = new(field, value);
        return form;
    }

    /// <summary>
    /// Each hex digit moved up by 256: every character still has the digit's low byte, so a check
    /// that casts characters to bytes takes it for the digest.
    /// </summary>
    static string Unhex(string digest) => new(digest.Select(c => (char)(c + 0x100)).ToArray());

    static readonly Dictionary<string, Case> Cases = new()
    {
        ["wrong hash"] = new(c => With(c.SubmitForm("Cheater", 500), "hash", GameClient.Md5Hex("game1.0999")),
            HttpStatusCode.OK, "WrongDigest", "failed its integrity check", "не прошёл проверку целостности"),
        ["score raised after hashing"] = new(c => With(c.SubmitForm("Cheater", 500), "scores", "5000"),
            HttpStatusCode.OK, "WrongDigest", "failed its integrity check", "не прошёл проверку целостности"),
        ["hash from another constant"] = new(c => c.WithHashConstant(c.HashConstant + 1).SubmitForm("Cheater", 500),
            HttpStatusCode.OK, "WrongDigest", "failed its integrity check", "не прошёл проверку целостности"),
        ["data edited after hashing"] = new(c => With(c.SubmitForm("Cheater", 500), "data", "kills: 9000,"),
            HttpStatusCode.OK, "WrongDataDigest", "session details failed", "Данные сессии не прошли"),
        ["name too short"] = new(c => c.SubmitForm("Al", 500),
            HttpStatusCode.OK, "BadName", "3 to 24 characters", "от 3 до 24 символов"),
        ["name of blanks around two letters"] = new(c => c.SubmitForm("   Al   ", 500),
            HttpStatusCode.OK, "BadName", "3 to 24 characters", "от 3 до 24 символов"),
        ["name too long"] = new(c => c.SubmitForm(new string('x', 25), 500),
            HttpStatusCode.OK, "BadName", "3 to 24 characters", "от 3 до 24 символов"),
        ["name with a control character"] = new(c => c.SubmitForm("Bad\u0007Bell", 500),
            HttpStatusCode.OK, "BadName", "without control characters", "без управляющих символов"),
        ["name of zero-width spaces"] = new(c => c.SubmitForm("\u200B\u200B\u200B\u200B", 500),
            HttpStatusCode.OK, "BadName", "3 to 24 characters", "от 3 до 24 символов"),
        ["name of direction controls and a byte-order mark"] = new(c => c.SubmitForm("\u202E\u2066\u2067\u2068\uFEFF", 500),
            HttpStatusCode.OK, "BadName", "3 to 24 characters", "от 3 до 24 символов"),
        ["name that turns the rest of the line around"] = new(c => c.SubmitForm("Bob\u202Eevil", 500),
            HttpStatusCode.OK, "BadName", "3 to 24 characters", "от 3 до 24 символов"),
        ["hash written in characters that are not hex digits"] = new(c => With(c.SubmitForm("Cheater", 500), "hash",
                Unhex(c.SubmitForm("Cheater", 500).Single(f => f.Key == "hash").Value)),
            HttpStatusCode.OK, "WrongDigest", "failed its integrity check", "не прошёл проверку целостности"),
        ["hash_data written in characters that are not hex digits"] = new(c => With(c.SubmitForm("Cheater", 500), "hash_data",
                Unhex(c.SubmitForm("Cheater", 500).Single(f => f.Key == "hash_data").Value)),
            HttpStatusCode.OK, "WrongDataDigest", "session details failed", "Данные сессии не прошли"),
        ["hash with a blank after it"] = new(c => With(c.SubmitForm("Cheater", 500), "hash",
                c.SubmitForm("Cheater", 500).Single(f => f.Key == "hash").Value + " "),
            HttpStatusCode.OK, "WrongDigest", "failed its integrity check", "не прошёл проверку целостности"),
        ["score of zero"] = new(c => c.SubmitForm("Nobody", 0),
            HttpStatusCode.OK, "ScoreNotPositive", "above zero", "больше нуля"),
        ["score too high for the play time"] = new(c => c.SubmitForm("Speedy", 100_001, timeGame: 1000),
            HttpStatusCode.OK, "ImplausibleScore", "cannot be reached", "невозможно набрать"),
        ["score with no play time"] = new(c => c.SubmitForm("Speedy", 1, timeGame: 0),
            HttpStatusCode.OK, "ImplausibleScore", "cannot be reached", "невозможно набрать"),
        ["the largest score and play time, with correct digests"] = new(c => c.SubmitForm("Forger", int.MaxValue, timeGame: int.MaxValue),
            HttpStatusCode.OK, "ImplausibleScore", "cannot be reached", "невозможно набрать"),
        ["a play time beyond what a player can have spent"] = new(c => c.SubmitForm("Forger", 10, timeGame: 1000 * 3600 + 1),
            HttpStatusCode.OK, "ImplausibleScore", "cannot be reached", "невозможно набрать"),
        ["missing hash_data"] = new(c => With(c.SubmitForm("Lazy", 500), "hash_data", null),
            HttpStatusCode.OK, "MissingField", "lacks the field \"hash_data\"", "нет поля «hash_data»"),
        ["scores not a number"] = new(c => With(c.SubmitForm("Lazy", 500), "scores", "12e3"),
            HttpStatusCode.OK, "MalformedField", "\"scores\"", "«scores»"),
        ["negative play time"] = new(c => With(c.SubmitForm("Lazy", 500), "time_game", "-1"),
            HttpStatusCode.OK, "MalformedField", "\"time_game\"", "«time_game»"),
        ["a field sent twice"] = new(c => [.. c.SubmitForm("Twice", 500), new("scores", "1")],
            HttpStatusCode.OK, "MalformedField", "\"scores\"", "«scores»"),
        // An unreadable form has no "russian" field to read, so its answer is in English.
        ["NUL in the session text"] = new(c => c.SubmitForm("Nully", 500, data: "kills: 1\0,"),
            HttpStatusCode.OK, "UnreadableForm", "cannot be read", "cannot be read"),
    };

    public static TheoryData<string, string> RefusedSubmissions => TestDatabases.Cross(Cases.Keys);

    [Theory]
    [MemberData(nameof(RefusedSubmissions))]
    public async Task A_refused_submission_is_not_stored_and_answers_a_text_the_game_shows(string database, string name)
    {
        var @case = Cases[name];
        await using var service = await ServerUnderTest.StartAsync(database);

        foreach (bool russian in new[] { false, true })
        {
            var form = @case.Form(service.Client);
            form = With(form, "russian", russian ? "True" : "False");
            var reply = await service.Client.PostAsync("submit", form);

            Assert.Equal(@case.Status, reply.Status);
            // The game shows the text after "players:" as the error, and only a reply that
            // still says "added" without "players:" would read as a success.
            Assert.StartsWith("players:", reply.Text, StringComparison.Ordinal);
            string shown = reply.Text["players:".Length..];
            Assert.DoesNotContain("added", shown, StringComparison.Ordinal);
            Assert.DoesNotContain("players:", shown, StringComparison.Ordinal);
            Assert.Contains(russian ? @case.Russian : @case.English, shown, StringComparison.Ordinal);
        }

        Assert.Equal("players:{\"names\":[]}", (await service.Client.ListAsync()).Text);
        var refusals = service.Log.Entries.Where(e => e.Values.GetValueOrDefault("Reason") == @case.Reason).ToList();
        Assert.Equal(2, refusals.Count);
        Assert.All(refusals, e => Assert.Equal(Microsoft.Extensions.Logging.LogLevel.Warning, e.Level));
    }

    [Fact]
    public async Task Refusal_logs_never_carry_the_digests_or_the_session_text()
    {
        await using var service = await ServerUnderTest.StartAsync(TestDatabases.Sqlite);
        var form = With(service.Client.SubmitForm("Cheater", 500, data: "secret-session-text,"), "scores", "5000");
        string hash = form.Single(f => f.Key == "hash").Value;
        string hashData = form.Single(f => f.Key == "hash_data").Value;

        Assert.Equal(HttpStatusCode.OK, (await service.Client.PostAsync("submit", form)).Status);

        string log = service.Log.AllText;
        Assert.Contains("WrongDigest", log, StringComparison.Ordinal);
        Assert.DoesNotContain(hash, log, StringComparison.Ordinal);
        Assert.DoesNotContain(hashData, log, StringComparison.Ordinal);
        Assert.DoesNotContain("secret-session-text", log, StringComparison.Ordinal);
    }

    [Theory]
    [MemberData(nameof(Databases))]
    public async Task The_same_submission_posted_again_counts_once(string database)
    {
        await using var service = await ServerUnderTest.StartAsync(database);
        var form = service.Client.SubmitForm("Echo", 640);

        Assert.Equal("players:{\"added\":true}", (await service.Client.PostAsync("submit", form)).Text);
        var again = await service.Client.PostAsync("submit", form);
        Assert.Equal(HttpStatusCode.OK, again.Status);
        Assert.Equal("players:This result has already been received.", again.Text);
        var inRussian = await service.Client.PostAsync("submit", With(service.Client.SubmitForm("Echo", 640), "russian", "True"));
        Assert.Equal("players:Этот результат уже был получен.", inRussian.Text);

        // Neither digest covers the name: the captured form sent under other names is the same
        // submission, whatever the letter case of its digests.
        foreach (string other in new[] { "Thief", "Echo2" })
        {
            var stolen = With(With(service.Client.SubmitForm("Echo", 640), "name", other), "hash",
                form.Single(f => f.Key == "hash").Value.ToUpperInvariant());
            Assert.Equal("players:This result has already been received.", (await service.Client.PostAsync("submit", stolen)).Text);
        }

        // Another session with the same score is a new submission.
        Assert.Equal(HttpStatusCode.OK, (await service.Client.SubmitAsync("Echo", 640, data: "attempt: 2,")).Status);
        Assert.Equal("players:{\"names\":[{\"position\":1,\"name\":\"Echo\",\"scores\":640}]}", (await service.Client.ListAsync()).Text);
        Assert.Contains(service.Log.Entries, e => e.Values.GetValueOrDefault("Reason") == "Replay");
    }

    public static TheoryData<string> Databases => TestDatabases.All();

    [Fact]
    public async Task An_oversized_body_is_refused_before_it_is_read_whole()
    {
        await using var service = await ServerUnderTest.StartAsync(TestDatabases.Sqlite, o => o.MaxRequestBytes = 4096);
        string bigData = new('k', 64 * 1024);

        var withLength = await service.Client.PostAsync("submit", service.Client.SubmitForm("Hoarder", 10, data: bigData));
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, withLength.Status);
        Assert.Equal("players:The request is too large.", withLength.Text);

        // Without a Content-Length the limit stops the read part-way.
        var body = Encoding.ASCII.GetBytes(GameClient.Encode(service.Client.SubmitForm("Hoarder", 10, data: bigData)));
        using var chunked = new StreamContent(new MemoryStream(body));
        chunked.Headers.ContentType = new("application/x-www-form-urlencoded");
        using var request = new HttpRequestMessage(HttpMethod.Post, "submit") { Content = chunked };
        request.Headers.TransferEncodingChunked = true;
        var reply = await service.Http.SendAsync(request);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, reply.StatusCode);
        Assert.Equal("players:The request is too large.", await reply.Content.ReadAsStringAsync());

        // A small body with far more fields than any form of ours is not read either.
        var many = Enumerable.Range(0, 100).Select(i => new KeyValuePair<string, string>("f" + i, "v")).ToList();
        var crowded = await service.Client.PostAsync("list", many);
        Assert.Equal(HttpStatusCode.OK, crowded.Status);
        Assert.StartsWith("players:The form cannot be read", crowded.Text, StringComparison.Ordinal);

        Assert.Equal(2, service.Log.Entries.Count(e => e.Values.GetValueOrDefault("Reason") == "TooLarge"));
        Assert.Equal("players:{\"names\":[]}", (await service.Client.ListAsync()).Text);
    }

    [Fact]
    public async Task A_request_that_is_not_a_form_is_refused_with_a_text()
    {
        await using var service = await ServerUnderTest.StartAsync(TestDatabases.Sqlite);
        using var json = new StringContent("{\"game\":\"game\"}", Encoding.UTF8, "application/json");
        var reply = await service.Client.SendAsync("list", json);
        Assert.Equal(HttpStatusCode.OK, reply.Status);
        Assert.Equal("players:The request must be a URL-encoded form.", reply.Text);

        var noGame = await service.Client.PostAsync("list", [new("days", "0"), new("russian", "True")]);
        Assert.Equal(HttpStatusCode.OK, noGame.Status);
        Assert.Equal("players:В запросе нет поля «game».", noGame.Text);
        Assert.Equal(HttpStatusCode.OK, (await service.Client.PostAsync("list", GameClient.ListForm(days: -1))).Status);
    }

    [Theory]
    [InlineData("GET", "list", HttpStatusCode.MethodNotAllowed)]
    [InlineData("GET", "submit", HttpStatusCode.MethodNotAllowed)]
    [InlineData("DELETE", "version", HttpStatusCode.MethodNotAllowed)]
    [InlineData("POST", "lists", HttpStatusCode.NotFound)]
    [InlineData("GET", "favicon.ico", HttpStatusCode.NotFound)]
    public async Task A_request_the_service_does_not_answer_gets_its_status_with_a_text_and_is_logged(string method, string path,
        HttpStatusCode status)
    {
        await using var service = await ServerUnderTest.StartAsync(TestDatabases.Sqlite);
        using var request = new HttpRequestMessage(new HttpMethod(method), path);
        var reply = await service.Http.SendAsync(request);

        Assert.Equal(status, reply.StatusCode);
        Assert.Equal("text/plain; charset=utf-8", reply.Content.Headers.ContentType?.ToString());
        Assert.StartsWith("players:Unknown request. This server answers POST /list", await reply.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        if (status == HttpStatusCode.MethodNotAllowed) Assert.NotEmpty(reply.Content.Headers.Allow);
        var logged = Assert.Single(service.Log.Entries, e => e.Values.GetValueOrDefault("Reason") == "UnknownRequest");
        Assert.Equal(method, logged.Values["Field"]);
    }

    [Fact]
    public async Task A_form_posted_to_an_unknown_address_is_answered_in_its_language_and_known_replies_are_left_alone()
    {
        await using var service = await ServerUnderTest.StartAsync(TestDatabases.Sqlite);
        var wrongAddress = await service.Client.PostAsync("highscores/list", GameClient.ListForm(russian: true));
        Assert.Equal(HttpStatusCode.NotFound, wrongAddress.Status);
        Assert.StartsWith("players:Неизвестный запрос.", wrongAddress.Text, StringComparison.Ordinal);

        // The version request's own 404 keeps its text.
        var version = await service.Http.GetAsync("version");
        Assert.Equal(HttpStatusCode.NotFound, version.StatusCode);
        Assert.Equal("No version is published.", await version.Content.ReadAsStringAsync());
        Assert.Single(service.Log.Entries, e => e.Values.GetValueOrDefault("Reason") == "UnknownRequest");
    }

    [Fact]
    public async Task Past_the_rate_limit_a_client_gets_429_with_the_real_wait_in_Retry_After()
    {
        var clock = new ManualClock(new DateTimeOffset(2026, 6, 1, 12, 0, 0, TimeSpan.Zero));
        await using var service = await ServerUnderTest.StartAsync(TestDatabases.Sqlite, o =>
        {
            o.Clock = clock;
            o.SubmitsPerMinute = 3;
            o.ListsPerMinute = 5;
        });
        var opened = clock.Now;
        for (int i = 0; i < 3; i++)
            Assert.Equal(HttpStatusCode.OK, (await service.Client.SubmitAsync("Spammer" + i, 10 + i)).Status);

        // (seconds into the window, the wait the client is told)
        foreach (var (into, wait) in new[] { (0.0, 60), (30.5, 30), (55.0, 5), (59.9, 1) })
        {
            clock.Now = opened.AddSeconds(into);
            var limited = await service.Client.PostAsync("submit",
                With(service.Client.SubmitForm("Spammer9", 99), "russian", "True"));
            Assert.Equal(HttpStatusCode.TooManyRequests, limited.Status);
            Assert.Equal(TimeSpan.FromSeconds(wait), limited.Message.Headers.RetryAfter?.Delta);
            Assert.Equal($"players:Слишком много запросов. Повторите через {wait} с.", limited.Text);
        }
        // A minute after it opened, the window is closed and a new one begins.
        clock.Now = opened.AddSeconds(60);
        Assert.Equal("players:{\"added\":true}", (await service.Client.SubmitAsync("Spammer9", 99)).Text);

        // Lists have their own allowance, so the board stays readable.
        clock.Now = opened.AddSeconds(70);
        for (int i = 0; i < 5; i++)
            Assert.Equal(HttpStatusCode.OK, (await service.Client.ListAsync()).Status);
        clock.Now = opened.AddSeconds(100);
        var listLimited = await service.Client.ListAsync();
        Assert.Equal(HttpStatusCode.TooManyRequests, listLimited.Status);
        Assert.Equal("players:Too many requests. Try again in 30 s.", listLimited.Text);
        Assert.Equal(TimeSpan.FromSeconds(30), listLimited.Message.Headers.RetryAfter?.Delta);

        Assert.Equal(5, service.Log.Entries.Count(e => e.Values.GetValueOrDefault("Reason") == "RateLimited"));
    }
}
