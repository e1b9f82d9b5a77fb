/*
 * Runs the highscore server for real and checks what a client gets back and what lands in the log.
 * One test hosts it in the test's own process on a temporary folder, with a callback collecting
 * log lines; the other drops the score tables under a running service, once for each database in
 * the theory data. Both send requests through GameClient, which computes its own digests, so
 * client and server must hold the same hash constant.
 */
using System.Collections.Concurrent;
using System.Net;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using Npgsql;

namespace Holdout.Server.Tests;

public sealed class HostingTests
{
    public static TheoryData<string> Databases => TestDatabases.All();

    [Fact]
    public async Task In_process_hosting_takes_a_free_loopback_port_and_writes_to_the_host_s_log()
    {
        string folder = ServerUnderTest.NewFolder();
        // The server may log from its own threads while the test runs, hence a concurrent queue.
        var lines = new ConcurrentQueue<(LogLevel Level, string Text)>();
        try
        {
            var options = HighscoreServerOptions.ForInProcess(folder, (level, text) => lines.Enqueue((level, text)));
            options.HashConstant = ServerUnderTest.TestHashConstant;
            // The block disposes the server before the database file and log are checked and
            // before the finally clause deletes the folder.
            using (var server = await HighscoreServer.StartAsync(options))
            {
                Assert.Equal("127.0.0.1", server.BaseAddress.Host);
                Assert.NotEqual(0, server.BaseAddress.Port);
                Assert.Equal(new Uri(server.BaseAddress, "list"), server.ListUrl);

                using var http = new HttpClient();
                var client = new GameClient(http, options.HashConstant);
                // GameClient keeps this same HttpClient and resolves its relative paths only when
                // sending, so the address may be set after constructing it, but must be set before
                // the first request.
                http.BaseAddress = server.BaseAddress;
                Assert.Equal("players:{\"added\":true}", (await client.SubmitAsync("Homebody", 10)).Text);
                // A refused name still answers 200 with a "players:" text; only the missing
                // "added" tells it from success, and the reason, BadName, goes to the log as a
                // warning.
                var refused = await client.SubmitAsync("No", 10);
                Assert.Equal(HttpStatusCode.OK, refused.Status);
                Assert.StartsWith("players:", refused.Text, StringComparison.Ordinal);
                Assert.DoesNotContain("added", refused.Text, StringComparison.Ordinal);
            }
            Assert.True(File.Exists(Path.Combine(folder, "highscores.db")));
            Assert.Contains(lines, l => l.Level == LogLevel.Information && l.Text.Contains("listening on http://127.0.0.1:", StringComparison.Ordinal));
            Assert.Contains(lines, l => l.Level == LogLevel.Warning && l.Text.Contains("BadName", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [MemberData(nameof(Databases))]
    public async Task A_database_failure_answers_503_with_a_text_and_never_the_database_s_own_message(string database)
    {
        await using var service = await ServerUnderTest.StartAsync(database);
        Assert.Equal(HttpStatusCode.OK, (await service.Client.SubmitAsync("Before", 10)).Status);

        // Someone removes the tables under the running service.
        if (database == TestDatabases.Postgres)
        {
            await using var connection = new NpgsqlConnection(service.Options.PostgresConnectionString);
            await connection.OpenAsync();
            await using var drop = new NpgsqlCommand("DROP TABLE scores, best_scores", connection);
            await drop.ExecuteNonQueryAsync();
        }
        else
        {
            // Without pooling, disposing the connection really closes its handle on the database
            // file instead of keeping it open for reuse.
            await using var connection = new SqliteConnection("Data Source=" + Path.Combine(service.Options.DataFolder, "highscores.db") + ";Pooling=False");
            await connection.OpenAsync();
            await using var drop = connection.CreateCommand();
            drop.CommandText = "DROP TABLE scores; DROP TABLE best_scores;";
            await drop.ExecuteNonQueryAsync();
        }

        // SubmitAsync sends russian=False and the list call sends True, so the two requests cover
        // both languages of the failure text.
        var submit = await service.Client.SubmitAsync("After", 20);
        var list = await service.Client.ListAsync(russian: true);

        Assert.Equal(HttpStatusCode.ServiceUnavailable, submit.Status);
        Assert.Equal("players:The highscore table is unavailable right now. Try again later.", submit.Text);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, list.Status);
        Assert.Equal("players:Таблица рекордов сейчас недоступна. Попробуйте позже.", list.Text);
        // Two failed requests give one error each; the successful submit before the drop adds
        // none.
        Assert.Equal(2, service.Log.Entries.Count(e => e.Level == LogLevel.Error));
        Assert.Equal(2, service.Log.Entries.Count(e => e.Values.GetValueOrDefault("Reason") == "StorageUnavailable"));
    }
}
