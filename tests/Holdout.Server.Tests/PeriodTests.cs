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

    [Fact]
    public async Task A_period_list_reads_the_submissions_in_rank_order_from_an_index_without_sorting_them()
    {
        string folder = ServerUnderTest.NewFolder();
        await using (var service = await ServerUnderTest.StartAsync(TestDatabases.Sqlite, dataFolder: folder))
            Assert.Equal(HttpStatusCode.OK, (await service.Client.SubmitAsync("Indexed", 10)).Status);

        await using var connection = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + Path.Combine(folder, "highscores.db") + ";Pooling=False");
        await connection.OpenAsync();
        await using var plan = connection.CreateCommand();
        plan.CommandText = "EXPLAIN QUERY PLAN " + Storage.AdoScoreStore.PeriodPageSql;
        foreach (var (name, value) in new (string, object)[] { ("@game", "game"), ("@since", 0L), ("@score", int.MaxValue), ("@at", long.MinValue), ("@id", long.MinValue), ("@page", 20) })
            plan.Parameters.AddWithValue(name, value);
        var steps = new List<string>();
        await using (var reader = await plan.ExecuteReaderAsync())
            while (await reader.ReadAsync()) steps.Add(reader.GetString(3));

        // Ranking the whole period and sorting it is what made these lists slow down with the table.
        Assert.Contains(steps, step => step.Contains("USING INDEX scores_rank", StringComparison.Ordinal));
        Assert.DoesNotContain(steps, step => step.Contains("TEMP B-TREE", StringComparison.Ordinal));
        Directory.Delete(folder, recursive: true);
    }
}
