/*
 * Tests the score service from the outside, over HTTP, down to the exact reply text. Each test
 * starts a ServerUnderTest, submits and lists through its client, and compares either the raw text
 * or the rows that Rows parses from it. The theories run once per available database, while the
 * facts use SQLite only. Tests about a restart give two services the same data folder one after
 * the other, and some edit the database file between the two.
 */
using System.Net;
using System.Text.Json;

namespace Holdout.Server.Tests;

public sealed class WireFormatTests
{
    public static TheoryData<string> Databases => TestDatabases.All();

    /// <summary>Reads a list reply the way the game does: drop "players:", then read the JSON.</summary>
    static List<(int Position, string Name, int Scores)> Rows(string reply)
    {
        // Replace would let a reply without the prefix through unchanged, so its presence is
        // checked first.
        Assert.Contains("players:", reply, StringComparison.Ordinal);
        string json = reply.Replace("players:", "", StringComparison.Ordinal);
        Assert.Contains("\"names\":", json, StringComparison.Ordinal);
        using var document = JsonDocument.Parse(json);
        return document.RootElement.GetProperty("names").EnumerateArray()
            .Select(row => (row.GetProperty("position").GetInt32(), row.GetProperty("name").GetString()!, row.GetProperty("scores").GetInt32()))
            .ToList();
    }

    [Theory]
    [MemberData(nameof(Databases))]
    public async Task A_submitted_score_comes_back_in_the_list_in_the_game_s_wire_format(string database)
    {
        await using var service = await ServerUnderTest.StartAsync(database);

        var empty = await service.Client.ListAsync();
        Assert.Equal(HttpStatusCode.OK, empty.Status);
        // A table without scores still answers 200 with the prefix and an empty array.
        Assert.Equal("players:{\"names\":[]}", empty.Text);

        var added = await service.Client.SubmitAsync("Big Boss", 1200);
        Assert.Equal(HttpStatusCode.OK, added.Status);
        Assert.Equal("text/plain; charset=utf-8", added.Message.Content.Headers.ContentType?.ToString());
        Assert.Equal("players:{\"added\":true}", added.Text);
        Assert.Contains("added", added.Text.Replace("players:", "", StringComparison.Ordinal), StringComparison.Ordinal);

        await service.Client.SubmitAsync("Иван Грозный", 900);
        var list = await service.Client.ListAsync();
        Assert.Equal(HttpStatusCode.OK, list.Status);
        Assert.Equal("players:{\"names\":[{\"position\":1,\"name\":\"Big Boss\",\"scores\":1200}," +
            "{\"position\":2,\"name\":\"\\u0418\\u0432\\u0430\\u043D \\u0413\\u0440\\u043E\\u0437\\u043D\\u044B\\u0439\",\"scores\":900}]}",
            list.Text);
        Assert.Equal([(1, "Big Boss", 1200), (2, "Иван Грозный", 900)], Rows(list.Text));
    }

    [Theory]
    [MemberData(nameof(Databases))]
    public async Task The_list_shows_each_name_once_with_its_best_score_highest_first_and_ties_by_the_earlier_submission(string database)
    {
        // Time moves only when Submit moves it, so the order of equal scores does not depend on
        // how fast the test runs.
        var clock = new ManualClock(new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero));
        await using var service = await ServerUnderTest.StartAsync(database, o =>
        {
            o.Clock = clock;
            // One less than the five names submitted to the default game, so that the server's
            // limit has something to cut off.
            o.MaxListAmount = 4;
        });
        int attempt = 0;
        // Advances the clock by a second first, so each submission has its own time. The reply
        // must say "added" even for a score below the player's best, since every submission is
        // stored and only the list picks the best.
        async Task Submit(string name, int scores, string game = GameClient.Game)
        {
            clock.Now = clock.Now.AddSeconds(1);
            // Each its own session: the same score from the same session would be one submission.
            var reply = await service.Client.SubmitAsync(name, scores, data: $"attempt: {++attempt},", game: game);
            Assert.Equal("players:{\"added\":true}", reply.Text);
        }

        await Submit("Alpha", 500);
        await Submit("Bravo", 700);
        await Submit("Alpha", 800);    // Alpha's best
        await Submit("Charlie", 700);  // ties with Bravo, later
        await Submit("Bravo", 300);    // worse than Bravo's best
        await Submit("alpha", 100);    // a different name: names are taken as sent
        await Submit("Delta", 50);
        await Submit("Echo", 9999, game: "other");

        var rows = Rows((await service.Client.ListAsync(amount: 10)).Text);
        // Bravo reached 700 at the second submission and Charlie at the fourth, so Bravo ranks
        // first. Delta's 50 would be fifth and falls to the limit of 4, although 10 rows were
        // asked for. Echo's 9999 belongs to another game and does not appear.
        Assert.Equal([(1, "Alpha", 800), (2, "Bravo", 700), (3, "Charlie", 700), (4, "alpha", 100)], rows);
        // The all-time list and a period list that holds every submission rank alike.
        Assert.Equal(rows, Rows((await service.Client.ListAsync(days: 1, amount: 10)).Text));

        // Zero and negative amounts are raised to one row; they give neither an error nor an empty
        // list.
        Assert.Equal([(1, "Alpha", 800)], Rows((await service.Client.ListAsync(amount: 0)).Text));
        Assert.Equal([(1, "Alpha", 800)], Rows((await service.Client.ListAsync(amount: -5)).Text));
        Assert.Equal([(1, "Echo", 9999)], Rows((await service.Client.ListAsync(game: "other")).Text));
        // An unknown game gives an empty list, just like a game without scores.
        Assert.Empty(Rows((await service.Client.ListAsync(game: "nobody-plays-this")).Text));
    }

    [Fact]
    public async Task The_table_survives_a_restart_on_the_same_data_folder()
    {
        // Chosen here and passed to both services, so that the second one finds the first one's
        // file.
        string folder = ServerUnderTest.NewFolder();
        await using (var first = await ServerUnderTest.StartAsync(TestDatabases.Sqlite, dataFolder: folder))
        {
            Assert.Equal(HttpStatusCode.OK, (await first.Client.SubmitAsync("Survivor", 321)).Status);
            Assert.True(File.Exists(Path.Combine(folder, "highscores.db")));
            // Lists read while a score is written: the file keeps a write-ahead log.
            await using var look = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + Path.Combine(folder, "highscores.db") + ";Pooling=False");
            // Opened while the service is still running. Pooling is off so that disposing this
            // connection really closes the file.
            await look.OpenAsync();
            await using var mode = look.CreateCommand();
            mode.CommandText = "PRAGMA journal_mode";
            Assert.Equal("wal", await mode.ExecuteScalarAsync());
        }
        // Disposing released the file: a second service opens it and finds the score.
        await using var second = await ServerUnderTest.StartAsync(TestDatabases.Sqlite, dataFolder: folder);
        Assert.Equal("players:{\"names\":[{\"position\":1,\"name\":\"Survivor\",\"scores\":321}]}",
            (await second.Client.ListAsync()).Text);
    }

    [Fact]
    public async Task A_table_that_holds_only_submissions_gets_its_best_scores_rebuilt_at_start()
    {
        string folder = ServerUnderTest.NewFolder();
        await using (var first = await ServerUnderTest.StartAsync(TestDatabases.Sqlite, dataFolder: folder))
        {
            // Keeper gets 50 and then 70, so a rebuild that took the first row instead of the
            // highest would show. The differing data makes the second result a submission of its
            // own.
            await first.Client.SubmitAsync("Keeper", 50);
            await first.Client.SubmitAsync("Keeper", 70, data: "attempt: 2,");
            await first.Client.SubmitAsync("Finder", 60);
        }
        // The first service is disposed by now, so it no longer holds the file while the table is
        // dropped.
        await using (var connection = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + Path.Combine(folder, "highscores.db") + ";Pooling=False"))
        {
            await connection.OpenAsync();
            await using var drop = connection.CreateCommand();
            drop.CommandText = "DROP TABLE best_scores";
            await drop.ExecuteNonQueryAsync();
        }

        await using var second = await ServerUnderTest.StartAsync(TestDatabases.Sqlite, dataFolder: folder);
        // With best_scores gone, these rows can only come from the stored submissions: 70 is the
        // higher of Keeper's two and beats Finder's 60.
        Assert.Equal([(1, "Keeper", 70), (2, "Finder", 60)], Rows((await second.Client.ListAsync()).Text));
    }

    [Fact]
    public async Task A_table_keyed_with_the_name_is_keyed_by_its_digests_at_start_and_keeps_every_row()
    {
        string folder = ServerUnderTest.NewFolder();
        await using (var first = await ServerUnderTest.StartAsync(TestDatabases.Sqlite, dataFolder: folder))
        {
            Assert.Equal("players:{\"added\":true}", (await first.Client.SubmitAsync("Original", 90)).Text);
            Assert.Equal("players:{\"added\":true}", (await first.Client.SubmitAsync("Other", 80)).Text);
        }
        // As a table from before: keys that covered the name, and the first result already
        // resent under another name and stored.
        await using (var connection = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + Path.Combine(folder, "highscores.db") + ";Pooling=False"))
        {
            await connection.OpenAsync();
            await using var age = connection.CreateCommand();
            // The id keeps the replaced keys distinct. Copycat repeats Original's result with a
            // slightly later time and a key of its own, and its best_scores row is written by hand
            // because these inserts bypass the service.
            age.CommandText = """
                DROP TABLE store_info;
                UPDATE scores SET submission_key = 'name-key-' || id;
                INSERT INTO scores (game, version, name, score, time_game, data, submitted_at, submission_key)
                SELECT game, version, 'Copycat', score, time_game, data, submitted_at + 1, 'name-key-copy' FROM scores WHERE name = 'Original';
                INSERT INTO best_scores (game, name, score, submitted_at, score_id)
                SELECT game, name, score, submitted_at, id FROM scores WHERE name = 'Copycat';
                """;
            await age.ExecuteNonQueryAsync();
        }

        await using var second = await ServerUnderTest.StartAsync(TestDatabases.Sqlite, dataFolder: folder);
        // Original and Copycat hold the same result, yet neither row is lost in the change of
        // keys. At 90 each, the earlier submission ranks first.
        Assert.Equal([(1, "Original", 90), (2, "Copycat", 90), (3, "Other", 80)], Rows((await second.Client.ListAsync()).Text));
        // Resends Original's result under its own name, then both stored results under a new name.
        // All three are refused, so the keys made at start cover the old rows and leave the name
        // out.
        foreach (var (name, scores) in new[] { ("Original", 90), ("Thief", 90), ("Thief", 80) })
            Assert.Equal("players:This result has already been received.", (await second.Client.SubmitAsync(name, scores)).Text);
    }

    [Fact]
    public async Task The_hash_sum_wraps_as_32_bit_integer_arithmetic()
    {
        await using var service = await ServerUnderTest.StartAsync(TestDatabases.Sqlite, o =>
        {
            // With the largest int as the constant, any positive time or score pushes the sum over
            // the edge.
            o.HashConstant = int.MaxValue;
            o.MaxScorePerSecond = 0;
        });
        var form = service.Client.SubmitForm("Overflow", 5, timeGame: 10);
        // 10 + 5 + 2147483647 wraps to -2147483634 in the game's int arithmetic.
        int at = form.FindIndex(f => f.Key == "hash");
        form[at] = new("hash", GameClient.Md5Hex(GameClient.Game + GameClient.Version + "-2147483634"));

        var reply = await service.Client.PostAsync("submit", form);
        Assert.Equal("players:{\"added\":true}", reply.Text);
    }

    [Fact]
    public async Task The_version_request_answers_the_published_version_text_or_404_when_none_is_set()
    {
        await using (var published = await ServerUnderTest.StartAsync(TestDatabases.Sqlite, o => o.LatestVersion = "1.4.2"))
        {
            // GET and POST must both answer with the bare text, without the "players:" prefix.
            var get = await published.Http.GetAsync("version");
            Assert.Equal(HttpStatusCode.OK, get.StatusCode);
            Assert.Equal("1.4.2", await get.Content.ReadAsStringAsync());
            var post = await published.Client.PostAsync("version", [new("game", "game")]);
            Assert.Equal("1.4.2", post.Text);
        }
        await using var none = await ServerUnderTest.StartAsync(TestDatabases.Sqlite);
        Assert.Equal(HttpStatusCode.NotFound, (await none.Http.GetAsync("version")).StatusCode);
    }

    /// <summary>
    /// One case lies below the range with 1 character, the other above it with 27.
    /// </summary>
    [Theory]
    [InlineData("x")]
    [InlineData("a version text far too long")]
    public async Task A_published_version_must_be_2_to_20_characters(string version)
    {
        // The start itself fails, so a wrong setting shows up before any request is served.
        // ThrowsAsync accepts exactly this exception type, not a derived one.
        var error = await Assert.ThrowsAsync<ArgumentException>(() =>
            ServerUnderTest.StartAsync(TestDatabases.Sqlite, o => o.LatestVersion = version));
        Assert.Contains("LatestVersion", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public async Task The_web_page_of_the_table_encodes_names_and_never_renders_them()
    {
        await using var service = await ServerUnderTest.StartAsync(TestDatabases.Sqlite);
        // Holds all five characters that matter in HTML text and attributes: <, >, &, ' and ".
        const string name = "<b onclick=x>&'\"</b>";
        Assert.Equal(HttpStatusCode.OK, (await service.Client.SubmitAsync(name, 10)).Status);

        var page = await service.Http.GetAsync("table?game=game");
        string html = await page.Content.ReadAsStringAsync();
        Assert.Equal("text/html; charset=utf-8", page.Content.Headers.ContentType?.ToString());
        Assert.DoesNotContain("<b onclick", html, StringComparison.Ordinal);
        // The apostrophe comes out as a numeric entity, the other four as named ones. Matching the
        // whole encoded name also proves that it is on the page, which the check above alone would
        // not.
        Assert.Contains("&lt;b onclick=x&gt;&amp;&#x27;&quot;&lt;/b&gt;", html, StringComparison.Ordinal);

        // The list gives the name back exactly as it was stored.
        Assert.Equal(name, Rows((await service.Client.ListAsync()).Text).Single().Name);
    }
}
