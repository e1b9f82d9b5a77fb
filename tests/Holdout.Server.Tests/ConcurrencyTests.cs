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
        await using var service = await ServerUnderTest.StartAsync(database, o => o.MaxListAmount = 500);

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
                    int n = c * each + i;
                    replies.Add(await client.SubmitAsync("Player" + n.ToString("D3", CultureInfo.InvariantCulture), 1000 + n));
                }
                return replies;
            }
        }).ToList();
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
        Assert.Equal(1000 + clients * each - 1, names[0].GetProperty("scores").GetInt32());
        Assert.DoesNotContain(service.Log.Entries, e => e.Level >= Microsoft.Extensions.Logging.LogLevel.Error);
    }
}
