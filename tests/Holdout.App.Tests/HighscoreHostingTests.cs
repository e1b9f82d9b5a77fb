/*
 * Starts the in-process highscore hosting in three ways: with a starter held back, with a starter
 * that fails, and with an address given from outside. In each case the outcome is read from
 * HighscoreHosting.Address, a task that stays pending while the service comes up. The constructor
 * points the persistent data at the test's own folder first, and disposing the hosting ends each
 * case.
 */
using System.Net.Sockets;
using Holdout.App;
using Holdout.Engine;
using Holdout.Server;

namespace Holdout.App.Tests;

/// <summary>The in-process highscore service starts beside the window, not before it.</summary>
public sealed class HighscoreHostingTests : AppTest
{
    /// <summary>
    /// Only a ceiling for a hang: a wait that runs past it throws TimeoutException instead of
    /// blocking the test run.
    /// </summary>
    static readonly TimeSpan Guard = TimeSpan.FromSeconds(60);

    public HighscoreHostingTests()
    {
        Directory.CreateDirectory(dataDir);
        PersistentData.Folder = dataDir;
    }

    [Fact]
    public async Task The_start_returns_while_the_service_starts_and_the_first_request_waits_for_it()
    {
        var released = new TaskCompletionSource();
        // Held back until released: a start that waited for it would never return.
        var start = Task.Run(() => HighscoreHosting.Start(null, HighscoreServerOptions.DefaultHashConstant, async options =>
        {
            await released.Task;
            return await HighscoreServer.StartAsync(options);
        }));
        using var hosting = await start.WaitAsync(Guard);
        var address = HighscoreHosting.Address;
        // Still pending for certain, because the starter cannot pass its await until SetResult is
        // called below.
        Assert.False(address.IsCompleted);

        // The first request: it waits for the address, then the table answers there.
        var request = Task.Run(async () =>
        {
            var at = await address;
            Assert.NotNull(at);
            using var http = new HttpClient();
            using var form = new FormUrlEncodedContent(new Dictionary<string, string>
            {
                ["game"] = "game", ["version"] = "1.0", ["days"] = "0", ["version_comp"] = "1", ["amount"] = "10", ["russian"] = "False",
            });
            using var reply = await http.PostAsync(new Uri(at, "list"), form);
            return await reply.Content.ReadAsStringAsync();
        });
        // Released only after the pending address was checked and the request was queued; released
        // earlier, the check above would race the service's start.
        released.SetResult();
        Assert.Equal("players:{\"names\":[]}", await request.WaitAsync(Guard));
    }

    [Fact]
    public async Task A_service_that_cannot_start_leaves_no_address_and_a_warning()
    {
        using var logs = Log.Capture();
        using (var hosting = HighscoreHosting.Start(null, HighscoreServerOptions.DefaultHashConstant,
                   _ => Task.FromException<RunningHighscoreServer>(new SocketException((int)SocketError.AccessDenied))))
        {
            // A failed start completes the address with null rather than faulting it, so code
            // awaiting the address needs a null check, not a catch.
            Assert.Null(await HighscoreHosting.Address.WaitAsync(Guard));
        }
        Assert.Contains(logs.Warnings, w => w.StartsWith("The local highscore table could not start", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_given_address_is_used_at_once()
    {
        using var hosting = HighscoreHosting.Start(new Uri("https://scores.example/holdout/"), HighscoreServerOptions.DefaultHashConstant);
        // Checked before the await, which would also succeed for an address that arrived late.
        Assert.True(HighscoreHosting.Address.IsCompleted);
        Assert.Equal(new Uri("https://scores.example/holdout/"), await HighscoreHosting.Address);
    }
}
