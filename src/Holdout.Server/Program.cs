/*
 * Runs the highscore service as a console program. Main answers --help, checks the flags with
 * UnknownFlag, merges the configuration sources into options, starts the server and waits until
 * Ctrl+C or SIGTERM cancels a shared token. Leaving the wait disposes the server handle, which
 * stops the service before the process exits.
 */
using System.Runtime.InteropServices;
using Microsoft.Extensions.Configuration;

namespace Holdout.Server;

/// <summary>
/// Standalone: `dotnet run --project src/Holdout.Server -- [flags]`. Settings come from
/// appsettings.json beside the program, then HOLDOUT_Highscore__* environment variables, then
/// the command line; later sources win.
/// </summary>
internal static class ServerProgram
{
    /// <summary>
    /// Exit codes: 0 after help or a clean stop, 2 when the flags or the configuration cannot be
    /// read, 1 when the start fails. Ranges are checked at the start, so "--max-connections many"
    /// gives 2 but "--max-connections 0" gives 1.
    /// </summary>
    public static async Task<int> Main(string[] args)
    {
        if (args.Contains("--help") || args.Contains("-h"))
        {
            // The default address is repeated here by hand and must follow
            // HighscoreServerOptions.DefaultListenUrl.
            Console.WriteLine("""
                Holdout highscore server

                  --data-dir DIR         folder of the SQLite file highscores.db
                  --urls URL             listen address (default http://127.0.0.1:5080)
                  --postgres CONN        keep scores in PostgreSQL instead of SQLite
                  --hash-constant N      constant shared with the game's "hash" digest
                  --latest-version TEXT  version text for the new-version notice (2 to 20 characters)
                  --max-score-per-second N, --submits-per-minute N, --lists-per-minute N,
                  --max-play-time-seconds N, --max-list-amount N, --max-request-bytes N,
                  --max-connections N, --max-connections-per-address N, --idle-timeout-seconds N

                Any setting also as --Highscore:NAME=VALUE, as the environment variable
                HOLDOUT_Highscore__NAME, or under "Highscore" in appsettings.json.
                """);
            return 0;
        }

        // Used twice: UnknownFlag accepts only these short flags, and the command-line reader maps
        // them to configuration keys. Each key must name an entry of
        // HighscoreServerSettings.Names, or Read refuses it.
        var switches = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase)
        {
            ["--data-dir"] = "Highscore:DataFolder",
            ["--urls"] = "Highscore:ListenUrl",
            ["--postgres"] = "Highscore:PostgresConnectionString",
            ["--hash-constant"] = "Highscore:HashConstant",
            ["--latest-version"] = "Highscore:LatestVersion",
            ["--max-score-per-second"] = "Highscore:MaxScorePerSecond",
            ["--submits-per-minute"] = "Highscore:SubmitsPerMinute",
            ["--lists-per-minute"] = "Highscore:ListsPerMinute",
            ["--max-list-amount"] = "Highscore:MaxListAmount",
            ["--max-request-bytes"] = "Highscore:MaxRequestBytes",
            ["--max-play-time-seconds"] = "Highscore:MaxPlayTimeSeconds",
            ["--max-connections"] = "Highscore:MaxConnections",
            ["--max-connections-per-address"] = "Highscore:MaxConnectionsPerAddress",
            ["--idle-timeout-seconds"] = "Highscore:IdleTimeoutSeconds",
        };
        if (UnknownFlag(args, switches) is { } problem)
        {
            Console.Error.WriteLine("Highscore server: " + problem + " (see --help)");
            return 2;
        }

        HighscoreServerOptions options;
        try
        {
            // The base path is the program's own folder, so the working directory does not matter.
            // The HOLDOUT_ prefix is stripped and "__" stands for ":", so
            // HOLDOUT_Highscore__ListenUrl sets Highscore:ListenUrl.
            var configuration = new ConfigurationBuilder()
                .SetBasePath(AppContext.BaseDirectory)
                .AddJsonFile("appsettings.json", optional: true)
                .AddEnvironmentVariables("HOLDOUT_")
                .AddCommandLine(args, switches)
                .Build();
            options = HighscoreServerSettings.Read(configuration);
        }
        catch (Exception exception) when (exception is FormatException or InvalidOperationException or InvalidDataException)
        {
            // A malformed appsettings.json arrives as InvalidDataException, a bad number or
            // unknown setting as FormatException from Read.
            Console.Error.WriteLine("Highscore server: " + exception.Message);
            return 2;
        }

        using var stop = new CancellationTokenSource();
        Console.CancelKeyPress += (_, e) =>
        {
            // Without this the runtime would end the process at once, and the server below would
            // not be disposed.
            e.Cancel = true;
            stop.Cancel();
        };
        // Suppresses the default ending in the same way as for Ctrl+C. The registration has to
        // live as long as the service runs, so it is held until Main returns.
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, signal =>
        {
            signal.Cancel = true;
            stop.Cancel();
        });

        // Declared outside the try so that the catch below covers only the start, not errors while
        // running or stopping.
        RunningHighscoreServer server;
        try
        {
            server = await HighscoreServer.StartAsync(options, stop.Token);
        }
        catch (Exception exception) when (exception is ArgumentException or IOException or UnauthorizedAccessException
            or FormatException or InvalidOperationException or System.Data.Common.DbException)
        {
            // StartAsync has already released what it opened, so there is nothing to dispose here.
            // Values refused by Validate also end up here, as ArgumentException.
            Console.Error.WriteLine("Highscore server could not start: " + exception.Message);
            return 1;
        }

        await using (server)
        {
            try
            {
                // The delay never ends by itself; cancelling the token is the way out. A signal
                // that came just before this line makes it throw at once.
                await Task.Delay(Timeout.Infinite, stop.Token);
            }
            catch (OperationCanceledException)
            {
                // Ctrl+C or SIGTERM: fall through and stop cleanly.
            }
        }
        return 0;
    }

    /// <summary>
    /// What is wrong with the command line, or null: every flag must be one of the switches with
    /// its value, or --Highscore:NAME=VALUE (or --Highscore:NAME VALUE). The configuration reader
    /// would take any other flag as a setting of its own and leave it unused without a word.
    /// </summary>
    static string? UnknownFlag(string[] args, IReadOnlyDictionary<string, string> switches)
    {
        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i];
            // Split at the first "=", so a value may contain more of them: "--postgres=Host=db"
            // gives the flag "--postgres".
            int equals = arg.IndexOf('=', StringComparison.Ordinal);
            string flag = equals < 0 ? arg : arg[..equals];
            // "--Highscore:" is 9 + 3 = 12 characters, so the length test demands at least one
            // character of a name after it. Whether that setting exists is checked later by Read.
            bool known = switches.ContainsKey(flag) ||
                (flag.StartsWith("--" + HighscoreServerSettings.Section + ":", StringComparison.OrdinalIgnoreCase) &&
                 flag.Length > HighscoreServerSettings.Section.Length + 3);
            if (!known) return $"unknown flag \"{flag}\"";
            if (equals >= 0) continue;
            if (i + 1 >= args.Length) return $"the flag \"{flag}\" needs a value";
            // Skips the value without looking at it, as the configuration reader also takes the
            // next argument whatever it is. So "--hash-constant -5" passes, while a stray word
            // with no flag before it is reported as unknown.
            i++;
        }
        return null;
    }
}
