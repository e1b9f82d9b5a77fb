using System.Collections.Concurrent;
using System.Net;
using Microsoft.Extensions.Logging;

namespace Holdout.Server.Tests;

public sealed class LoggingTests
{
    /// <summary>A host's log that can be made to fail (a full disk) or to hang (a stuck pipe) and then recover.</summary>
    sealed class TroubledLog : IDisposable
    {
        readonly ManualResetEventSlim flowing = new(false);
        public ConcurrentQueue<string> Lines { get; } = new();
        public string Trouble { get; set; } = "";

        public void Write(LogLevel level, string text)
        {
            if (Trouble == "throws") throw new IOException("No space left on device");
            if (Trouble == "blocks") flowing.Wait();
            Lines.Enqueue(text);
        }

        public void Recover()
        {
            Trouble = "";
            flowing.Set();
        }

        public void Dispose() => flowing.Set();
    }

    /// <summary>More refusals than the log may hold while its output is in trouble.</summary>
    const int Refusals = 1500;

    [Theory]
    [InlineData("throws")]
    [InlineData("blocks")]
    public async Task A_log_output_that_fails_or_hangs_never_holds_up_or_fails_a_request_and_the_loss_is_counted(string trouble)
    {
        string folder = ServerUnderTest.NewFolder();
        using var log = new TroubledLog();
        try
        {
            var options = HighscoreServerOptions.ForInProcess(folder, log.Write);
            options.HashConstant = ServerUnderTest.TestHashConstant;
            options.SubmitsPerMinute = 0;
            options.ListsPerMinute = 0;
            await using (var server = await HighscoreServer.StartAsync(options))
            {
                using var http = new HttpClient { BaseAddress = server.BaseAddress };
                var client = new GameClient(http, options.HashConstant);
                log.Trouble = trouble;

                // Each is refused and logged.
                for (int i = 0; i < Refusals; i++)
                    Assert.Equal(HttpStatusCode.OK, (await client.PostAsync("list", GameClient.ListForm(days: -1))).Status);
                Assert.Equal("players:{\"added\":true}", (await client.SubmitAsync("Steady", 10)).Text);
                Assert.Equal(HttpStatusCode.OK, (await client.ListAsync()).Status);

                log.Recover();
                // The next line that gets out is followed by the count of those that did not.
                Assert.Equal(HttpStatusCode.OK, (await client.PostAsync("list", GameClient.ListForm(days: -1))).Status);
                string lost = await EventuallyAsync(() => log.Lines.FirstOrDefault(l => l.Contains("log lines were dropped", StringComparison.Ordinal)));
                if (trouble == "throws") Assert.Matches(@"\d+ log lines were dropped .*, and [1-9]\d* could not be written", lost);
                else Assert.Matches(@"[1-9]\d* log lines were dropped", lost);
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task Stopping_the_service_does_not_wait_for_a_log_output_that_never_comes_back()
    {
        string folder = ServerUnderTest.NewFolder();
        using var log = new TroubledLog();
        try
        {
            var options = HighscoreServerOptions.ForInProcess(folder, log.Write);
            options.HashConstant = ServerUnderTest.TestHashConstant;
            var server = await HighscoreServer.StartAsync(options);
            log.Trouble = "blocks";
            using (var http = new HttpClient { BaseAddress = server.BaseAddress })
                Assert.Equal("players:{\"added\":true}", (await new GameClient(http, options.HashConstant).SubmitAsync("Leaver", 10)).Text);
            await server.DisposeAsync();

            // The table was closed cleanly: a second service on the folder finds the score.
            log.Recover();
            await using var again = await ServerUnderTest.StartAsync(TestDatabases.Sqlite, dataFolder: folder);
            Assert.Contains("Leaver", (await again.Client.ListAsync()).Text, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    public static TheoryData<string> StandaloneOutputs => new()
    {
        // A pipe nobody reads (a paused terminal is the same): it fills, then writes would block.
        "",
        // A full disk: every write fails.
        ">/dev/full",
    };

    [Theory]
    [MemberData(nameof(StandaloneOutputs))]
    public async Task The_standalone_server_answers_every_request_whatever_becomes_of_its_output_and_stops_cleanly(string redirect)
    {
        await using var server = await StandaloneServer.StartAsync("", redirect);
        using var http = new HttpClient { BaseAddress = server.Address };
        var client = new GameClient(http, ServerUnderTest.TestHashConstant);

        // Far more log lines than a pipe's buffer and the log's queue hold together.
        for (int i = 0; i < 5000; i++)
            Assert.Equal(HttpStatusCode.OK, (await client.PostAsync("list", GameClient.ListForm(days: -1))).Status);
        for (int i = 0; i < 80; i++)
            Assert.Equal("players:{\"added\":true}", (await client.SubmitAsync("Player" + i, 10 + i)).Text);

        if (redirect == "")
        {
            // Read again, the output says how much was lost.
            var reading = Task.Run(async () =>
            {
                while (await server.Output.ReadLineAsync() is { } line)
                    if (line.Contains("log lines were dropped", StringComparison.Ordinal)) return line;
                return null;
            });
            Assert.Equal(HttpStatusCode.OK, (await client.PostAsync("list", GameClient.ListForm(days: -1))).Status);
            Assert.Matches(@"[1-9]\d* log lines were dropped", await reading.WaitAsync(TimeSpan.FromSeconds(60)));
        }

        var (exitCode, errors) = await server.TerminateAsync();
        Assert.Equal(0, exitCode);
        Assert.DoesNotContain("Exception", errors, StringComparison.Ordinal);
    }

    static async Task<string> EventuallyAsync(Func<string?> find)
    {
        for (int i = 0; i < 600; i++)
        {
            if (find() is { } found) return found;
            await Task.Delay(50);
        }
        throw new TimeoutException("the line never came");
    }
}
