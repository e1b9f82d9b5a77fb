/*
 * Sends list or submit requests to a highscore server on loopback and reports throughput and
 * latency percentiles. The top-level statements either parse one phase and hand it to
 * Load.RunAsync, or pass control to Suite.RunAsync, which starts a server process, runs a fixed
 * series of phases through the same Load.RunAsync and cleans up afterwards. Load warms the server
 * up, drives SendAsync in a closed or a paced loop and condenses the timings into a PhaseResult.
 * The exit code is 0 when all counted requests were accepted, 1 when some were refused or failed,
 * and 2 for unusable arguments.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using Npgsql;

// Load runs against a highscore server on loopback, from a process of their own.
//
// One phase against a running server; it stops after the given number of requests or seconds,
// whichever comes first, and prints requests per second and latency percentiles:
//
//   dotnet run -c Release --project bench/Holdout.Server.Load -- --url http://127.0.0.1:5080/ \
//       --mode list|submit [--days N] [--requests 20000] [--seconds 30] [--concurrency 32] [--rate R] [--hash-constant N]
//
// --rate R sends R requests a second whatever the answers (an open loop), and counts each
// request's time from when it was due, so a stalled server shows in the percentiles.
//
// The whole suite, which starts its own server (SQLite in a fresh folder, or a fresh schema in
// PostgreSQL) and reports submissions, the all-time list and period lists over 20,000 and
// 100,000 rows:
//
//   dotnet run -c Release --project bench/Holdout.Server.Load -- --suite [--postgres CONN] [--concurrency 32]

if (args.Contains("--suite"))
{
    var suite = SuiteSettings.Parse(args);
    if (suite is null)
    {
        Console.Error.WriteLine("usage: --suite [--postgres CONN] [--concurrency C] [--seconds S]");
        return 2;
    }
    return await Suite.RunAsync(suite);
}

var settings = Settings.Parse(args);
if (settings is null)
{
    Console.Error.WriteLine("usage: --url URL --mode list|submit [--days N] [--requests N] [--seconds S] [--concurrency C] [--rate R] [--hash-constant N]");
    return 2;
}
var target = new Uri(settings.Url);
// The host must be a literal IP address: a name such as localhost does not parse and is turned
// down like a remote address.
if (!IPAddress.TryParse(target.Host, out var host) || !IPAddress.IsLoopback(host))
{
    Console.Error.WriteLine("load runs only against a loopback address (127.0.0.0/8 or ::1)");
    return 2;
}
// The random run tag becomes part of the submitted names, so repeated runs against one database do
// not send the same names again.
var result = await Load.RunAsync(target, settings.Phase, settings.HashConstant, Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(4)));
Console.WriteLine(result.Line);
return result.Failures == 0 && result.Refused == 0 ? 0 : 1;

/// <summary>
/// Refused means an answer came back but not the expected one; Failed means the request ended in a
/// transport error or a timeout.
/// </summary>
enum Outcome { Ok, Refused, Failed }

/// <summary>One phase of load: what is sent, how much of it and how fast.</summary>
sealed record Phase(string Mode, int Days, int Requests, int Seconds, int Concurrency, int Rate, int FirstIndex = 0)
{
    /// <summary>
    /// The days are shown for lists alone, since a submission does not send them.
    /// </summary>
    public string Name => Mode == "list" ? "list days=" + Days.ToString(CultureInfo.InvariantCulture) : "submit";
}

/// <summary>
/// Done counts refused and failed requests as well, and their times are in the percentiles, which
/// are in milliseconds.
/// </summary>
sealed record PhaseResult(Phase Phase, int Done, TimeSpan Elapsed, double P50, double P90, double P99, double Max, int Refused, int Failures)
{
    public double PerSecond => Done / Elapsed.TotalSeconds;

    public string Line => string.Create(CultureInfo.InvariantCulture,
        $"{Phase.Name}{(Phase.Rate > 0 ? $" paced at {Phase.Rate}/s" : "")}: {Done} requests in {Elapsed.TotalSeconds:F2} s with {Phase.Concurrency} connections = {PerSecond:F0} req/s; " +
        $"p50 {P50:F2} ms, p90 {P90:F2} ms, p99 {P99:F2} ms, max {Max:F2} ms; refused {Refused}, failed {Failures}");
}

static class Load
{
    /// <summary>Requests sent before each phase and not counted: the server's code is compiled and its connections open.</summary>
    public const int Warmup = 500;

    /// <summary>
    /// Runs one phase to its end. A positive Rate selects the paced loop, zero the closed loop, in
    /// which each worker waits for its answer before sending again.
    /// </summary>
    public static async Task<PhaseResult> RunAsync(Uri target, Phase phase, int hashConstant, string run)
    {
        // The connection cap holds for the paced loop too: requests beyond it queue inside the
        // handler, and that wait counts towards their latency and the ten-second timeout.
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = phase.Concurrency, UseProxy = false })
        {
            BaseAddress = target,
            Timeout = TimeSpan.FromSeconds(10),
        };
        // Warm the server and the connections up before counting.
        for (int i = 0; i < Warmup; i++) await SendAsync(http, phase, hashConstant, run + "w", phase.FirstIndex + i);

        // One slot per request number, so concurrent requests write their times without a lock.
        var latencies = new long[phase.Requests];
        // Starts at -1 because Interlocked.Increment returns the new value, which makes the first
        // claimed number 0.
        int next = -1, failures = 0, refused = 0, done = 0;
        var deadline = TimeSpan.FromSeconds(phase.Seconds);
        var clock = Stopwatch.StartNew();
        long started = Stopwatch.GetTimestamp();

        // Sends request n and books its outcome. The counters are shared by concurrent requests,
        // hence the interlocked increments.
        async Task One(int n, long due)
        {
            var outcome = await SendAsync(http, phase, hashConstant, run, phase.FirstIndex + n);
            // Measured from the due time, not from the send: a request due at 5 ms, sent at 8 ms
            // and answered at 12 ms counts as 7 ms.
            latencies[n] = Stopwatch.GetTimestamp() - due;
            if (outcome == Outcome.Failed) Interlocked.Increment(ref failures);
            if (outcome == Outcome.Refused) Interlocked.Increment(ref refused);
            Interlocked.Increment(ref done);
        }

        if (phase.Rate > 0)
        {
            // An open loop: each request goes when it is due, answered or not.
            var inFlight = new List<Task>();
            // Whole stopwatch ticks between requests: with a frequency of 1,000,000,000 and a rate
            // of 1,000 this is 1,000,000 ticks, or 1 ms.
            long ticksPerRequest = Stopwatch.Frequency / phase.Rate;
            for (int n = 0; n < phase.Requests && clock.Elapsed < deadline; n++)
            {
                // Computed from the common start rather than from the previous send, so a late
                // wake-up does not push back the requests after it; the loop catches up by sending
                // the overdue ones at once.
                long due = started + n * ticksPerRequest;
                while (Stopwatch.GetTimestamp() < due) await Task.Delay(1);
                // Not awaited here, since waiting for the answer would tie the sending rate to the
                // server's speed.
                inFlight.Add(One(n, due));
            }
            await Task.WhenAll(inFlight);
        }
        else
        {
            var workers = Enumerable.Range(0, phase.Concurrency).Select(async _ =>
            {
                // The deadline is tested before a number is claimed. A claimed number below the
                // limit is therefore sent, which leaves no gaps in latencies.
                while (clock.Elapsed < deadline)
                {
                    // The counter can run past the limit, as each worker may claim one number too
                    // many before it returns.
                    int n = Interlocked.Increment(ref next);
                    if (n >= phase.Requests) return;
                    await One(n, Stopwatch.GetTimestamp());
                }
            }).ToArray();
            await Task.WhenAll(workers);
        }
        // Read after the last answer, so the time spent finishing requests in flight past the
        // deadline lowers the reported rate.
        var elapsed = clock.Elapsed;

        // When the deadline cuts a phase short, the slots from done onwards are still zero and
        // would drag the percentiles down. Numbers are handed out in order from 0, so the first
        // done slots are the filled ones.
        var sorted = latencies.Take(done).Order().ToArray();
        double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
        // Nearest rank: with 5 samples, p = 0.50 gives ceil(2.5) - 1 = 2, the middle one, and p =
        // 1.0 gives index 4, the maximum.
        double Percentile(double p) => sorted.Length == 0 ? 0 : Ms(sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p * sorted.Length) - 1)]);
        return new PhaseResult(phase, done, elapsed, Percentile(0.50), Percentile(0.90), Percentile(0.99), Percentile(1.0), refused, failures);
    }

    /// <summary>
    /// Posts one form and classifies the answer. Transport errors and timeouts become an Outcome
    /// rather than an exception, so one bad request does not end the phase.
    /// </summary>
    static async Task<Outcome> SendAsync(HttpClient http, Phase phase, int hashConstant, string run, int n)
    {
        string path = phase.Mode == "list" ? "list" : "submit";
        var fields = phase.Mode == "list" ? ListForm(phase.Days) : SubmitForm(hashConstant, run, n);
        // EscapeDataString leaves nothing but ASCII characters, so the ASCII encoding loses
        // nothing.
        using var content = new ByteArrayContent(Encoding.ASCII.GetBytes(
            string.Join("&", fields.Select(f => Uri.EscapeDataString(f.Key) + "=" + Uri.EscapeDataString(f.Value)))));
        content.Headers.ContentType = new("application/x-www-form-urlencoded");
        try
        {
            using var reply = await http.PostAsync(path, content);
            string text = await reply.Content.ReadAsStringAsync();
            // A success status is not enough: the body must also begin with the expected prefix
            // and hold the marker for its mode, or an error reported in the text would count as a
            // success.
            bool ok = reply.IsSuccessStatusCode && text.StartsWith("players:", StringComparison.Ordinal) &&
                (phase.Mode == "list" ? text.Contains("\"names\":", StringComparison.Ordinal) : text.Contains("added", StringComparison.Ordinal));
            return ok ? Outcome.Ok : Outcome.Refused;
        }
        catch (Exception exception) when (exception is HttpRequestException or TaskCanceledException)
        {
            return Outcome.Failed;
        }
    }

    /// <summary>
    /// Nothing but days varies, so all requests of a list phase are identical.
    /// </summary>
    static KeyValuePair<string, string>[] ListForm(int days) =>
    [
        new("game", "game"), new("version", "1.0"), new("days", days.ToString(CultureInfo.InvariantCulture)), new("version_comp", "1"),
        new("amount", "10"), new("russian", "False"),
    ];

    static KeyValuePair<string, string>[] SubmitForm(int hashConstant, string run, int n)
    {
        const string game = "game", version = "1.0";
        // Scores repeat within 100 to 5099. For n = 100,000 the mask leaves 34,464, the remainder
        // is 4,464 and the score 4,564.
        int scores = 100 + (n & 0xFFFF) % 5000, timeGame = 3600;
        string data = $"version: 1.0,idPlayer: {n},run: {run},";
        // The sum wraps on overflow instead of throwing, whatever constant is given. With n = 0
        // and the constant 50,111 it is 3600 + 100 + 50,111 = 53,811.
        string sum = unchecked(timeGame + scores + hashConstant).ToString(CultureInfo.InvariantCulture);
        // The hashes cover the exact strings sent: one the game, version and sum, the other the
        // game, version and data. Changing a field means changing its hash input with it.
        return
        [
            new("game", game), new("version", version),
            new("name", "L" + run + "-" + n.ToString(CultureInfo.InvariantCulture)),
            new("scores", scores.ToString(CultureInfo.InvariantCulture)),
            new("time_game", timeGame.ToString(CultureInfo.InvariantCulture)),
            new("hash", Md5(game + version + sum)), new("russian", "False"),
            new("data", data), new("hash_data", Md5(game + version + data)),
        ];
    }

#pragma warning disable CA5351 // the game's protocol fixes MD5
    static string Md5(string text) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(text)));
#pragma warning restore CA5351
}

sealed record Settings(string Url, Phase Phase, int HashConstant)
{
    /// <summary>
    /// Reads name and value pairs; returns null for an unknown name, a missing value or a number
    /// out of range, and the caller then prints the usage.
    /// </summary>
    public static Settings? Parse(string[] args)
    {
        string? url = null, mode = null;
        int requests = 20_000, seconds = 30, concurrency = 32, days = 0, rate = 0;
        int hashConstant = Holdout.Server.HighscoreServerOptions.DefaultHashConstant;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            // Text that is not an integer becomes -1, which the range check below rejects for the
            // counts, days and rate. For --url and --mode the number is simply not used.
            if (!int.TryParse(args[i + 1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int number)) number = -1;
            switch (args[i])
            {
                case "--url": url = args[i + 1]; break;
                case "--mode": mode = args[i + 1]; break;
                case "--requests": requests = number; break;
                case "--seconds": seconds = number; break;
                case "--concurrency": concurrency = number; break;
                case "--hash-constant": hashConstant = number; break;
                case "--days": days = number; break;
                case "--rate": rate = number; break;
                default: return null;
            }
        }
        // The loop stops before an unpaired last argument, so the odd length is caught here.
        if (args.Length % 2 != 0 || url is null || mode is not ("list" or "submit") || requests < 1 || seconds < 1 || concurrency < 1 || days < 0 || rate < 0)
            return null;
        // The trailing slash matters because relative paths replace whatever follows the last
        // slash of the base address. Larger request counts and durations are silently cut to the
        // caps, which also bounds the latency array.
        return new Settings(url.EndsWith('/') ? url : url + "/",
            new Phase(mode, days, Math.Min(requests, 1_000_000), Math.Min(seconds, 300), concurrency, rate), hashConstant);
    }
}

sealed record SuiteSettings(string? Postgres, int Concurrency, int Seconds)
{
    /// <summary>
    /// Returns null on a bad argument. A number that is not positive or carries a sign fails its
    /// case guard and falls through to the default.
    /// </summary>
    public static SuiteSettings? Parse(string[] args)
    {
        string? postgres = null;
        int concurrency = 32, seconds = 120;
        // The flag takes no value, so it is removed first; what remains must be pairs, wherever
        // the flag stood.
        var rest = args.Where(a => a != "--suite").ToArray();
        if (rest.Length % 2 != 0) return null;
        for (int i = 0; i < rest.Length; i += 2)
        {
            switch (rest[i])
            {
                case "--postgres": postgres = rest[i + 1]; break;
                case "--concurrency" when int.TryParse(rest[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int c) && c > 0: concurrency = c; break;
                case "--seconds" when int.TryParse(rest[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int s) && s > 0: seconds = s; break;
                default: return null;
            }
        }
        return new SuiteSettings(postgres, concurrency, seconds);
    }
}

/// <summary>
/// Starts a server of its own with the rate limits off and runs every phase against it: the
/// table is filled by the measured submissions themselves, all of them today's, so the one-day
/// list has the whole table in its period.
/// </summary>
static class Suite
{
    /// <summary>
    /// Passed to the server on its command line and used to hash the submissions, so both sides
    /// agree.
    /// </summary>
    const int HashConstant = 50_111;

    public static async Task<int> RunAsync(SuiteSettings settings)
    {
        string folder = Path.Combine(Path.GetTempPath(), "holdout-load-" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(4)));
        Directory.CreateDirectory(folder);
        string? schema = null, connection = null;
        if (settings.Postgres is not null)
        {
            // Lowercase letters, digits and an underscore make an identifier that needs no quoting
            // in the SQL below.
            schema = "load_" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(4));
            await ExecuteAsync(settings.Postgres, $"CREATE SCHEMA {schema}");
            // With the search path set, the server's unqualified table names resolve to the fresh
            // schema, and dropping that schema removes them.
            connection = new NpgsqlConnectionStringBuilder(settings.Postgres) { SearchPath = schema }.ConnectionString;
        }
        int port = FreePort();
        var target = new Uri($"http://127.0.0.1:{port}/");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string arg in new[]
        {
            Path.Combine(AppContext.BaseDirectory, "Holdout.Server.dll"), "--urls", target.ToString().TrimEnd('/'), "--data-dir", folder,
            "--hash-constant", HashConstant.ToString(CultureInfo.InvariantCulture),
            "--submits-per-minute", "0", "--lists-per-minute", "0", "--max-connections-per-address", "1000",
        }) start.ArgumentList.Add(arg);
        if (connection is not null)
        {
            start.ArgumentList.Add("--postgres");
            start.ArgumentList.Add(connection);
        }
        using var server = Process.Start(start)!;
        // Both pipes are drained from the start; a full one would block the server in the middle
        // of a measurement.
        var output = server.StandardOutput.ReadToEndAsync();
        var errors = server.StandardError.ReadToEndAsync();
        var results = new List<(int Rows, PhaseResult Result)>();
        try
        {
            await WaitForAsync(target, server);
            // One tag serves all phases, so their FirstIndex ranges must not overlap or names
            // would repeat.
            string run = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(4));
            int rows = 0;
            async Task Measure(Phase phase)
            {
                var result = await Load.RunAsync(target, phase, HashConstant, run);
                // Warm-up submissions are not in Done but add rows too: a first phase that
                // completes its 20,000 without errors leaves 20,500.
                if (phase.Mode == "submit") rows += result.Done - result.Refused - result.Failures + Load.Warmup;
                results.Add((rows, result));
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"[{rows,7} rows] {result.Line}"));
            }
            int c = settings.Concurrency, s = settings.Seconds;
            int[] periods = [0, 1, 7, 30];

            // The order matters: lists are measured over the rows the submissions before them left
            // behind.
            await Measure(new Phase("submit", 0, 20_000, s, c, 0, FirstIndex: 0));
            foreach (int days in periods) await Measure(new Phase("list", days, 20_000, s, c, 0));
            // Numbers start at 100,000, clear of the first phase's, and the time limit is doubled
            // for the larger count.
            await Measure(new Phase("submit", 0, 80_000, s * 2, c, 0, FirstIndex: 100_000));
            foreach (int days in periods) await Measure(new Phase("list", days, 40_000, s, c, 0));
            // The one paced phase: 10,000 submissions at 1,000 a second take about ten seconds,
            // with the table already large.
            await Measure(new Phase("submit", 0, 10_000, s, c, 1_000, FirstIndex: 200_000));
        }
        finally
        {
            if (!server.HasExited)
            {
                // TERM asks the server to shut down, whereas Process.Kill would end it at once on
                // Unix. The storage is removed after it has exited.
                Process.Start("kill", ["-TERM", server.Id.ToString(CultureInfo.InvariantCulture)]).WaitForExit();
                await server.WaitForExitAsync();
            }
            // The reads complete when the server closes its pipes, so they are awaited after its
            // exit.
            await output;
            string stderr = await errors;
            if (stderr.Length > 0) Console.Error.Write(stderr);
            if (schema is not null) await ExecuteAsync(settings.Postgres!, $"DROP SCHEMA {schema} CASCADE");
            Directory.Delete(folder, recursive: true);
        }

        Console.WriteLine();
        Console.WriteLine($"| {(settings.Postgres is null ? "SQLite" : "PostgreSQL")} | rows | req/s | p50 ms | p99 ms | refused | failed |");
        Console.WriteLine("|---|---:|---:|---:|---:|---:|---:|");
        foreach (var (rows, r) in results)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {r.Phase.Name}{(r.Phase.Rate > 0 ? $" paced {r.Phase.Rate}/s" : "")} | {rows:N0} | {r.PerSecond:F0} | {r.P50:F2} | {r.P99:F2} | {r.Refused} | {r.Failures} |"));
        return results.All(r => r.Result.Refused == 0 && r.Result.Failures == 0) ? 0 : 1;
    }

    static async Task ExecuteAsync(string connectionString, string sql)
    {
        await using var connection = new NpgsqlConnection(connectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        await command.ExecuteNonQueryAsync();
    }

    /// <summary>
    /// Polls up to 300 times with 100 ms between refused attempts, and gives up early if the
    /// process has died.
    /// </summary>
    static async Task WaitForAsync(Uri target, Process server)
    {
        using var http = new HttpClient { BaseAddress = target };
        for (int i = 0; i < 300; i++)
        {
            if (server.HasExited) throw new InvalidOperationException("the server exited at start");
            try
            {
                // An answer with any status will do, since GetAsync does not throw on error codes;
                // it shows that the server is listening.
                await http.GetAsync("");
                return;
            }
            catch (HttpRequestException)
            {
                await Task.Delay(100);
            }
        }
        throw new TimeoutException("the server did not answer");
    }

    /// <summary>
    /// Binding to port 0 lets the system pick a free port; the listener is closed on return so that
    /// the server can bind it.
    /// </summary>
    static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }
}
