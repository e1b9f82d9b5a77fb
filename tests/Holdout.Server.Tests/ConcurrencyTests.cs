/*
 * Checks that score submissions made by many clients at once are all stored, first against a
 * running service for each test database, then across a forced stop of a separate server process.
 * Each submission has a unique name and score, so a lost or doubled one shows up in the final
 * list's count.
 */
using System.Globalization;
using System.Net;
using System.Text.Json;

namespace Holdout.Server.Tests;

public sealed class ConcurrencyTests
{
    public static TheoryData<string> Databases => TestDatabases.All();

    [Theory]
    [MemberData(nameof(Databases))]
    public async Task Two_hundred_submissions_from_twenty_clients_at_once_are_all_stored(string database)
    {
        const int clients = 20, each = 10;
        // The list limit is raised above the 200 names expected, so the final listing cannot cut
        // any off.
        await using var service = await ServerUnderTest.StartAsync(database, o => o.MaxListAmount = 500);

        // Starts with no permits, so clients wait here until Release lets all twenty go together.
        using var start = new SemaphoreSlim(0);
        var players = Enumerable.Range(0, clients).Select(async c =>
        {
            var client = service.NewClient(out var http);
            using (http)
            {
                await start.WaitAsync();
                var replies = new List<GameClient.Reply>();
                for (int i = 0; i < each; i++)
                {
                    // Client 3's fifth submission gives n = 34, so "Player034" with 1034 points.
                    int n = c * each + i;
                    replies.Add(await client.SubmitAsync("Player" + n.ToString("D3", CultureInfo.InvariantCulture), 1000 + n));
                }
                return replies;
            }
        }).ToList();
        // The ToList above has already started every client; a bare Select would not run until it
        // was enumerated.
        start.Release(clients);
        var all = (await Task.WhenAll(players)).SelectMany(r => r).ToList();

        Assert.Equal(clients * each, all.Count);
        Assert.All(all, r =>
        {
            Assert.DoesNotContain("locked", r.Text, StringComparison.OrdinalIgnoreCase);
            Assert.Equal(HttpStatusCode.OK, r.Status);
            Assert.Equal("players:{\"added\":true}", r.Text);
        });

        var list = await service.Client.ListAsync(amount: 500);
        using var document = JsonDocument.Parse(list.Text["players:".Length..]);
        var names = document.RootElement.GetProperty("names").EnumerateArray().ToList();
        Assert.Equal(clients * each, names.Count);
        Assert.Equal(clients * each, names.Select(n => n.GetProperty("name").GetString()).Distinct().Count());
        // The highest n is 199, so the list must start with 1199.
        Assert.Equal(1000 + clients * each - 1, names[0].GetProperty("scores").GetInt32());
        Assert.DoesNotContain(service.Log.Entries, e => e.Level >= Microsoft.Extensions.Logging.LogLevel.Error);
    }

    [Fact]
    public async Task Every_acknowledged_submission_of_a_concurrent_burst_survives_the_server_being_killed()
    {
        // 400 submissions in all, below the list limit of 500 used after the restart.
        const int clients = 16, each = 25;
        await using var server = await StandaloneServer.StartAsync("", "");
        var players = Enumerable.Range(0, clients).Select(async c =>
        {
            using var http = new HttpClient { BaseAddress = server.Address };
            var client = new GameClient(http, ServerUnderTest.TestHashConstant);
            for (int i = 0; i < each; i++)
            {
                // Answered only once the group it was committed in is on disk.
                var reply = await client.SubmitAsync("Burst" + (c * each + i).ToString("D3", CultureInfo.InvariantCulture), 100 + c * each + i);
                Assert.Equal("players:{\"added\":true}", reply.Text);
            }
        });
        await Task.WhenAll(players);
        // Killed as soon as the last answer is in, with no orderly shutdown to finish pending
        // writes.
        await server.KillAsync();

        // Opens the killed server's data folder with a new service, so the names counted come from
        // what was on disk.
        await using var after = await ServerUnderTest.StartAsync(TestDatabases.Sqlite, o => o.MaxListAmount = 500, dataFolder: server.Folder);
        using var document = JsonDocument.Parse((await after.Client.ListAsync(amount: 500)).Text["players:".Length..]);
        Assert.Equal(clients * each, document.RootElement.GetProperty("names").GetArrayLength());
    }
}
