/*
 * Checks how the server's settings are read, validated and refused, first in memory and then
 * against a real process. The early tests call the settings reader, the validator and the listen
 * address parser directly; a later one goes through ServerUnderTest.StartAsync, and the last two
 * launch Holdout.Server.dll from the test output folder with flags and environment variables. The
 * tests share no mutable state: those that need a data folder make a fresh one and delete it in a
 * finally block. The process tests need dotnet on the path, and the last one also needs the kill
 * command.
 */
using System.Diagnostics;
using System.Net;
using Microsoft.Extensions.Configuration;

namespace Holdout.Server.Tests;

public sealed class SettingsTests
{
    [Fact]
    public void Settings_are_read_from_the_Highscore_section_and_the_rest_keep_their_defaults()
    {
        // Configuration values are strings, so "-42" and "3" also exercise the conversion to
        // numbers, including a negative one.
        var configuration = new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?>
        {
            ["Highscore:DataFolder"] = "/srv/board",
            ["Highscore:ListenUrl"] = "http://0.0.0.0:8080",
            ["Highscore:HashConstant"] = "-42",
            ["Highscore:SubmitsPerMinute"] = "3",
            ["Highscore:LatestVersion"] = "2.0",
        }).Build();

        var options = HighscoreServerSettings.Read(configuration);

        Assert.Equal("/srv/board", options.DataFolder);
        Assert.Equal("http://0.0.0.0:8080", options.ListenUrl);
        Assert.Equal(-42, options.HashConstant);
        Assert.Equal(3, options.SubmitsPerMinute);
        Assert.Equal("2.0", options.LatestVersion);
        Assert.Null(options.PostgresConnectionString);
        // The expected values come from a fresh options object, not literals, so changing a
        // default does not break this test.
        var defaults = new HighscoreServerOptions();
        Assert.Equal(defaults.ListsPerMinute, options.ListsPerMinute);
        Assert.Equal(defaults.MaxScorePerSecond, options.MaxScorePerSecond);
        Assert.Equal(HighscoreServerOptions.DefaultHashConstant, defaults.HashConstant);
    }

    [Fact]
    public void A_setting_that_is_not_a_number_is_named_in_the_error()
    {
        var configuration = new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?>
        {
            ["Highscore:MaxListAmount"] = "lots",
        }).Build();

        // Assert.Throws wants exactly FormatException, not a derived type. The message must carry
        // the full key with its section, so that an operator can find the setting.
        var error = Assert.Throws<FormatException>(() => HighscoreServerSettings.Read(configuration));
        Assert.Contains("Highscore:MaxListAmount", error.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("garbage", "it must start with http://")]
    [InlineData("127.0.0.1:5080", "it must start with http://")]
    [InlineData("https://127.0.0.1:5080", "it must start with http://")]
    [InlineData("http://127.0.0.1:0;ftp//nowhere", "it must start with http://")]
    [InlineData("http://127.0.0.1:notaport", "the host must be an IP address, localhost, * or +, followed by :port")]
    [InlineData("http://127.0.0.1:99999", "the port must be 0 to 65535")]
    [InlineData("http://127.0.0.1:65536", "the port must be 0 to 65535")]
    [InlineData("http://127.0.0.1:-1", "the host must be an IP address, localhost, * or +, followed by :port")]
    [InlineData("http://127.0.0.1", "it names no port")]
    [InlineData("http://127.0.0.1:", "the host must be an IP address, localhost, * or +, followed by :port")]
    [InlineData("http://example.com:5080", "the host must be an IP address, localhost, * or +, followed by :port")]
    [InlineData("http://127.0.0.1:5080/board", "the host must be an IP address, localhost, * or +, followed by :port")]
    [InlineData("http://user@127.0.0.1:5080", "the host must be an IP address, localhost, * or +, followed by :port")]
    [InlineData("http://999.0.0.1:5080", "the host is not an IP address")]
    [InlineData("http://[::g]:5080", "the host is not an IP address")]
    [InlineData("http://localhost:0", "localhost takes a fixed port")]
    [InlineData(";", "ListenUrl is empty")]
    public void A_listen_address_is_read_strictly_and_refused_naming_the_setting(string url, string why)
    {
        var error = Assert.Throws<ArgumentException>(() => new HighscoreServerOptions { ListenUrl = url }.Validate());
        Assert.Contains("ListenUrl", error.Message, StringComparison.Ordinal);
        Assert.Contains(why, error.Message, StringComparison.Ordinal);
        Assert.DoesNotContain("\n", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The accepted forms at their edges: an upper-case scheme, a trailing slash, both ends of the
    /// port range (0 and 65535), and an IPv6 host, which keeps its brackets.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:0", "127.0.0.1", 0)]
    [InlineData("HTTP://127.0.0.1:5080/", "127.0.0.1", 5080)]
    [InlineData("http://[::1]:65535", "[::1]", 65535)]
    [InlineData("http://*:5080", "*", 5080)]
    [InlineData("http://+:5080", "+", 5080)]
    [InlineData("http://localhost:5080", "localhost", 5080)]
    [InlineData("http://0.0.0.0:5080", "0.0.0.0", 5080)]
    public void A_listen_address_names_its_host_and_port(string url, string host, int port)
    {
        // Assert.Single both requires that one URL yields one address and returns it for the next
        // check.
        var address = Assert.Single(ListenAddress.ParseAll("ListenUrl", url));
        Assert.Equal((host, port), (address.Host, address.Port));
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("http://127.0.0.1:notaport")]
    [InlineData("http://127.0.0.1:0;ftp//nowhere")]
    public async Task A_listen_address_that_cannot_be_bound_is_named_before_anything_starts(string url)
    {
        // The test supplies the folder itself because a failed StartAsync returns no object to
        // dispose, and the folder must outlive the failure to be inspected.
        string folder = ServerUnderTest.NewFolder();
        try
        {
            var error = await Assert.ThrowsAsync<ArgumentException>(() => ServerUnderTest.StartAsync(TestDatabases.Sqlite,
                o => o.ListenUrl = url, dataFolder: folder));
            Assert.Contains("ListenUrl", error.Message, StringComparison.Ordinal);
            // A server that starts creates this file in its data folder, so its absence shows the
            // address was refused before the database was opened.
            Assert.False(File.Exists(Path.Combine(folder, "highscores.db")));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Flags for one launch, with text its standard error must contain. The rows fail at different
    /// stages: unknown or incomplete flags, values that do not parse, values out of range such as 0
    /// connections, and finally a well-formed PostgreSQL setting that fails only on connecting.
    /// </summary>
    public static TheoryData<string[], string> UnstartableServers => new()
    {
        { ["--urls", "garbage"], "ListenUrl \"garbage\" is not a listen address" },
        { ["--urls", "http://127.0.0.1:notaport"], "ListenUrl \"http://127.0.0.1:notaport\" is not a listen address" },
        { ["--urls", "http://127.0.0.1:99999"], "the port must be 0 to 65535" },
        { ["--urls", "http://127.0.0.1:-1"], "ListenUrl \"http://127.0.0.1:-1\" is not a listen address" },
        { ["--bogus", "1"], "unknown flag \"--bogus\"" },
        { ["--urls=http://127.0.0.1:0", "stray"], "unknown flag \"stray\"" },
        { ["--max-connections"], "the flag \"--max-connections\" needs a value" },
        { ["--Highscore:Bogus=1"], "there is no setting Highscore:Bogus" },
        { ["--max-connections", "0"], "MaxConnections must be at least 1" },
        { ["--max-list-amount", "lots"], "Highscore:MaxListAmount must be a whole number" },
        { ["--postgres", "Host=127.0.0.1;Port=1;Password=hunter2;Timeout=2"], "could not start" },
    };

    [Theory]
    [MemberData(nameof(UnstartableServers))]
    public async Task The_standalone_server_that_cannot_start_says_why_in_one_line_and_exits_with_an_error(string[] flags, string message)
    {
        string folder = ServerUnderTest.NewFolder();
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string arg in new[] { Path.Combine(AppContext.BaseDirectory, "Holdout.Server.dll"), "--data-dir", folder }.Concat(flags))
            start.ArgumentList.Add(arg);
        try
        {
            using var process = Process.Start(start)!;
            // Standard output is read in the background while standard error is awaited. Reading
            // them one after the other could deadlock once the child filled the pipe nobody was
            // reading.
            var output = process.StandardOutput.ReadToEndAsync();
            // This read ends only when the child closes the stream, so a server that wrongly kept
            // running would show up here as a timeout.
            string errors = await process.StandardError.ReadToEndAsync().WaitAsync(TimeSpan.FromSeconds(60));
            await process.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(60));
            string all = await output + errors;

            Assert.NotEqual(0, process.ExitCode);
            Assert.Contains(message, errors, StringComparison.Ordinal);
            // One line, and nothing bound: the listening line never came.
            Assert.Single(errors.Trim().Split('\n'));
            Assert.DoesNotContain("listening on", await output, StringComparison.Ordinal);
            Assert.DoesNotContain("Unhandled exception", all, StringComparison.Ordinal);
            // The PostgreSQL row passes a password in its connection string; a start-up error must
            // not repeat it on either stream.
            Assert.DoesNotContain("hunter2", all, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task The_standalone_server_takes_its_settings_from_flags_and_the_environment_and_stops_on_SIGTERM()
    {
        string folder = ServerUnderTest.NewFolder();
        string program = Path.Combine(AppContext.BaseDirectory, "Holdout.Server.dll");
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string arg in new[] { program, "--urls", "http://127.0.0.1:0", "--data-dir", folder, "--latest-version", "9.9" })
            start.ArgumentList.Add(arg);
        // In environment variable names a double underscore stands for the colon, so this sets
        // Highscore:HashConstant.
        start.Environment["HOLDOUT_Highscore__HashConstant"] = "1234";
        using var process = Process.Start(start)!;
        try
        {
            // The start-up line names the bound address.
            var ready = new TaskCompletionSource<Uri>();
            process.OutputDataReceived += (_, line) =>
            {
                const string marker = "listening on ";
                int at = line.Data?.IndexOf(marker, StringComparison.Ordinal) ?? -1;
                if (at >= 0) ready.TrySetResult(new Uri(line.Data![(at + marker.Length)..].Split(' ')[0]));
            };
            // Reading starts after the handler is attached, otherwise the start-up line could be
            // missed.
            process.BeginOutputReadLine();
            var address = await ready.Task.WaitAsync(TimeSpan.FromSeconds(30));

            using var http = new HttpClient { BaseAddress = address };
            var client = new GameClient(http, 1234);
            Assert.Equal("9.9", await http.GetStringAsync("version"));
            Assert.Equal("players:{\"added\":true}", (await client.SubmitAsync("Outsider", 55)).Text);
            // The default constant no longer matches the one this server was given.
            var refused = await client.WithHashConstant(HighscoreServerOptions.DefaultHashConstant).SubmitAsync("Outsider", 56);
            Assert.Contains("integrity check", refused.Text, StringComparison.Ordinal);

            // Process.Kill would end the server without letting it shut down, so the signal is
            // sent with the kill command. Exit code 0 then shows that the server handled it; a
            // process simply ended by SIGTERM reports a nonzero code.
            Process.Start("kill", ["-TERM", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]).WaitForExit();
            await process.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(30));
            Assert.Equal(0, process.ExitCode);
            Assert.True(File.Exists(Path.Combine(folder, "highscores.db")));
        }
        finally
        {
            // After a failed assertion the server may still be running, and it has to be stopped
            // before its data folder is removed.
            if (!process.HasExited) process.Kill();
            Directory.Delete(folder, recursive: true);
        }
    }
}
