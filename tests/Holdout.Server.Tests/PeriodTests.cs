using System.Net;

namespace Holdout.Server.Tests;

public sealed class PeriodTests
{
    public static TheoryData<string> Databases => TestDatabases.All();

    [Theory]
    [MemberData(nameof(Databases))]
    public async Task Periods_count_whole_UTC_days_with_today_included(string database)
    {
        // Just before and just after midnight UTC; the local time zone of the host plays no part.
        var lastMoment = new DateTimeOffset(2026, 5, 9, 23, 59, 59, 999, TimeSpan.Zero);
        var clock = new ManualClock(lastMoment.AddDays(-1));
        await using var service = await ServerUnderTest.StartAsync(database, o => o.Clock = clock);
        async Task SubmitAt(DateTimeOffset when, string name, int scores)
        {
            clock.Now = when;
            Assert.Equal(HttpStatusCode.OK, (await service.Client.SubmitAsync(name, scores)).Status);
        }
        async Task<string> ListAt(DateTimeOffset when, int days)
        {
            clock.Now = when;
            return (await service.Client.ListAsync(days: days)).Text;
        }

        await SubmitAt(lastMoment.AddDays(-1), "TwoDaysAgo", 300);
        await SubmitAt(lastMoment, "Yesterday", 200);
        // At the last moment of a day, "today" is still that day.
        Assert.Equal("players:{\"names\":[{\"position\":1,\"name\":\"Yesterday\",\"scores\":200}]}", await ListAt(lastMoment, 1));
        await SubmitAt(lastMoment.AddMilliseconds(1), "Today", 100);

        var noonToday = lastMoment.AddHours(12);
        Assert.Equal("players:{\"names\":[{\"position\":1,\"name\":\"Today\",\"scores\":100}]}", await ListAt(noonToday, 1));
        Assert.Equal("players:{\"names\":[{\"position\":1,\"name\":\"Yesterday\",\"scores\":200}," +
            "{\"position\":2,\"name\":\"Today\",\"scores\":100}]}", await ListAt(noonToday, 2));
        Assert.StartsWith("players:{\"names\":[{\"position\":1,\"name\":\"TwoDaysAgo\"", await ListAt(noonToday, 3), StringComparison.Ordinal);
        Assert.StartsWith("players:{\"names\":[{\"position\":1,\"name\":\"TwoDaysAgo\"", await ListAt(noonToday, 0), StringComparison.Ordinal);
        Assert.StartsWith("players:{\"names\":[{\"position\":1,\"name\":\"TwoDaysAgo\"", await ListAt(noonToday, int.MaxValue), StringComparison.Ordinal);
    }

    [Theory]
    [MemberData(nameof(Databases))]
    public async Task A_name_s_best_score_is_the_best_within_the_period(string database)
    {
        var clock = new ManualClock(new DateTimeOffset(2026, 5, 1, 10, 0, 0, TimeSpan.Zero));
        await using var service = await ServerUnderTest.StartAsync(database, o => o.Clock = clock);
        Assert.Equal(HttpStatusCode.OK, (await service.Client.SubmitAsync("Veteran", 5000)).Status);
        clock.Now = clock.Now.AddDays(3);
        Assert.Equal(HttpStatusCode.OK, (await service.Client.SubmitAsync("Veteran", 40, data: "attempt: 9,")).Status);

        Assert.Equal("players:{\"names\":[{\"position\":1,\"name\":\"Veteran\",\"scores\":40}]}", (await service.Client.ListAsync(days: 1)).Text);
        Assert.Equal("players:{\"names\":[{\"position\":1,\"name\":\"Veteran\",\"scores\":5000}]}", (await service.Client.ListAsync(days: 0)).Text);
    }

    [Theory]
    [MemberData(nameof(Databases))]
    public async Task A_name_on_several_days_of_a_period_counts_once_with_its_best_however_long_the_period(string database)
    {
        var clock = new ManualClock(new DateTimeOffset(2026, 7, 1, 9, 0, 0, TimeSpan.Zero));
        await using var service = await ServerUnderTest.StartAsync(database, o => o.Clock = clock);
        int attempt = 0;
        async Task SubmitOn(int day, string name, int scores)
        {
            clock.Now = new DateTimeOffset(2026, 7, 1 + day, 9, 0, 0, TimeSpan.Zero).AddMinutes(++attempt);
            Assert.Equal("players:{\"added\":true}", (await service.Client.SubmitAsync(name, scores, data: $"attempt: {attempt},")).Text);
        }
        // Long ago, more high scores than a recent list reads through before it turns to each
        // day's best; they must not crowd out the recent ones.
        for (int i = 0; i < 150; i++) await SubmitOn(0, "Veteran" + i, 9000 + i);
        await SubmitOn(20, "Steady", 300);
        await SubmitOn(21, "Steady", 500);   // Steady's best of the last days
        await SubmitOn(21, "Rookie", 500);   // as good, but later
        await SubmitOn(22, "Steady", 100);
        await SubmitOn(22, "Late", 200);
        clock.Now = new DateTimeOffset(2026, 7, 23, 18, 0, 0, TimeSpan.Zero);

        (int, string, int)[] lastThreeDays = [(1, "Steady", 500), (2, "Rookie", 500), (3, "Late", 200)];
        Assert.Equal(lastThreeDays, Rows((await service.Client.ListAsync(days: 3)).Text));
        Assert.Equal([(1, "Late", 200), (2, "Steady", 100)], Rows((await service.Client.ListAsync(days: 1)).Text));
        // Past a month the list is read another way; over the same rows it ranks alike.
        Assert.Equal(Rows((await service.Client.ListAsync(days: 23, amount: 20)).Text), Rows((await service.Client.ListAsync(days: 40, amount: 20)).Text));
        Assert.Equal(Rows((await service.Client.ListAsync(days: 0, amount: 20)).Text), Rows((await service.Client.ListAsync(days: 400, amount: 20)).Text));
        Assert.Equal(20, Rows((await service.Client.ListAsync(days: 23, amount: 20)).Text).Count);
    }

    static List<(int Position, string Name, int Scores)> Rows(string reply)
    {
        using var document = System.Text.Json.JsonDocument.Parse(reply["players:".Length..]);
        return document.RootElement.GetProperty("names").EnumerateArray()
            .Select(row => (row.GetProperty("position").GetInt32(), row.GetProperty("name").GetString()!, row.GetProperty("scores").GetInt32()))
            .ToList();
    }

    [Fact]
    public async Task A_table_without_the_per_day_bests_gets_them_rebuilt_at_start()
    {
        string folder = ServerUnderTest.NewFolder();
        var clock = new ManualClock(new DateTimeOffset(2026, 8, 1, 9, 0, 0, TimeSpan.Zero));
        await using (var first = await ServerUnderTest.StartAsync(TestDatabases.Sqlite, o => o.Clock = clock, dataFolder: folder))
        {
            await first.Client.SubmitAsync("Yesterday", 70);
            clock.Now = clock.Now.AddDays(1);
            await first.Client.SubmitAsync("Today", 50, data: "attempt: 2,");
            await first.Client.SubmitAsync("Today", 60, data: "attempt: 3,");
        }
        await using (var connection = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + Path.Combine(folder, "highscores.db") + ";Pooling=False"))
        {
            await connection.OpenAsync();
            await using var drop = connection.CreateCommand();
            drop.CommandText = "DROP TABLE day_best";
            await drop.ExecuteNonQueryAsync();
        }

        await using var second = await ServerUnderTest.StartAsync(TestDatabases.Sqlite, o => o.Clock = clock, dataFolder: folder);
        Assert.Equal([(1, "Today", 60)], Rows((await second.Client.ListAsync(days: 1)).Text));
        Assert.Equal([(1, "Yesterday", 70), (2, "Today", 60)], Rows((await second.Client.ListAsync(days: 2)).Text));
    }

    public static TheoryData<string, string> ListStatements => new()
    {
        // A period whose rows stand behind older, higher scores: each day's best, in rank order.
        { "day", "day_best_rank" },
        // Otherwise: the submissions in rank order.
        { "page", "scores_rank" },
    };

    [Theory]
    [MemberData(nameof(ListStatements))]
    public async Task A_period_list_reads_in_rank_order_from_an_index_without_sorting(string statement, string index)
    {
        string folder = ServerUnderTest.NewFolder();
        await using (var service = await ServerUnderTest.StartAsync(TestDatabases.Sqlite, dataFolder: folder))
            Assert.Equal(HttpStatusCode.OK, (await service.Client.SubmitAsync("Indexed", 10)).Status);

        await using var connection = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + Path.Combine(folder, "highscores.db") + ";Pooling=False");
        await connection.OpenAsync();
        await using var plan = connection.CreateCommand();
        plan.CommandText = "EXPLAIN QUERY PLAN " + (statement == "day" ? Storage.AdoScoreStore.DaySql : Storage.AdoScoreStore.PeriodPageSql);
        var values = statement == "day"
            ? new (string, object)[] { ("@game", "game"), ("@day", 20_000L), ("@amount", 10) }
            : [("@game", "game"), ("@since", 0L), ("@score", int.MaxValue), ("@at", long.MinValue), ("@id", long.MinValue), ("@page", 20)];
        foreach (var (name, value) in values) plan.Parameters.AddWithValue(name, value);
        var steps = new List<string>();
        await using (var reader = await plan.ExecuteReaderAsync())
            while (await reader.ReadAsync()) steps.Add(reader.GetString(3));

        // Ranking the whole period and sorting it is what made these lists slow down with the table.
        Assert.Contains(steps, step => step.Contains("USING INDEX " + index, StringComparison.Ordinal));
        Assert.DoesNotContain(steps, step => step.Contains("TEMP B-TREE", StringComparison.Ordinal));
        Directory.Delete(folder, recursive: true);
    }
}
