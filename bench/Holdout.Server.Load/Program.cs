using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Security.Cryptography;
using System.Text;

// A bounded load run against a highscore server on loopback, from its own process. It stops
// after the given number of requests or seconds, whichever comes first, and prints requests
// per second and latency percentiles.
//
//   dotnet run -c Release --project bench/Holdout.Server.Load -- --url http://127.0.0.1:5080/ \
//       --mode list|submit [--days N] [--requests 20000] [--seconds 30] [--concurrency 32] [--hash-constant N]

var settings = Settings.Parse(args);
if (settings is null)
{
    Console.Error.WriteLine("usage: --url URL --mode list|submit [--days N] [--requests N] [--seconds S] [--concurrency C] [--hash-constant N]");
    return 2;
}
var target = new Uri(settings.Url);
if (!IPAddress.TryParse(target.Host, out var host) || !IPAddress.IsLoopback(host))
{
    Console.Error.WriteLine("load runs only against a loopback address (127.0.0.0/8 or ::1)");
    return 2;
}

using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = settings.Concurrency, UseProxy = false })
{
    BaseAddress = target,
    Timeout = TimeSpan.FromSeconds(10),
};
string run = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(4));

// Warm the server and the connections up before counting.
for (int i = 0; i < 50; i++) await Send(http, settings, run, -1 - i);

var latencies = new long[settings.Requests];
int next = -1, failures = 0, refused = 0;
var clock = Stopwatch.StartNew();
var deadline = TimeSpan.FromSeconds(settings.Seconds);
var workers = Enumerable.Range(0, settings.Concurrency).Select(async _ =>
{
    while (clock.Elapsed < deadline)
    {
        int n = Interlocked.Increment(ref next);
        if (n >= settings.Requests) return;
        long start = Stopwatch.GetTimestamp();
        var outcome = await Send(http, settings, run, n);
        latencies[n] = Stopwatch.GetTimestamp() - start;
        if (outcome == Outcome.Failed) Interlocked.Increment(ref failures);
        if (outcome == Outcome.Refused) Interlocked.Increment(ref refused);
    }
}).ToArray();
await Task.WhenAll(workers);
var elapsed = clock.Elapsed;

int done = Math.Min(next, settings.Requests);
var sorted = latencies.Take(done).Order().ToArray();
double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
double Percentile(double p) => sorted.Length == 0 ? 0 : Ms(sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p * sorted.Length) - 1)]);
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"{settings.Mode}{(settings.Mode == "list" ? " days=" + settings.Days.ToString(CultureInfo.InvariantCulture) : "")}: {done} requests in {elapsed.TotalSeconds:F2} s with {settings.Concurrency} connections = {done / elapsed.TotalSeconds:F0} req/s; " +
    $"p50 {Percentile(0.50):F2} ms, p90 {Percentile(0.90):F2} ms, p99 {Percentile(0.99):F2} ms, max {Percentile(1.0):F2} ms; " +
    $"refused {refused}, failed {failures}"));
return failures == 0 && refused == 0 ? 0 : 1;

static async Task<Outcome> Send(HttpClient http, Settings settings, string run, int n)
{
    string path = settings.Mode == "list" ? "list" : "submit";
    var fields = settings.Mode == "list" ? ListForm(settings.Days) : SubmitForm(settings.HashConstant, run, n);
    using var content = new ByteArrayContent(Encoding.ASCII.GetBytes(
        string.Join("&", fields.Select(f => Uri.EscapeDataString(f.Key) + "=" + Uri.EscapeDataString(f.Value)))));
    content.Headers.ContentType = new("application/x-www-form-urlencoded");
    try
    {
        using var reply = await http.PostAsync(path, content);
        string text = await reply.Content.ReadAsStringAsync();
        bool ok = reply.IsSuccessStatusCode && text.StartsWith("players:", StringComparison.Ordinal) &&
            (settings.Mode == "list" ? text.Contains("\"names\":", StringComparison.Ordinal) : text.Contains("added", StringComparison.Ordinal));
        return ok ? Outcome.Ok : Outcome.Refused;
    }
    catch (Exception exception) when (exception is HttpRequestException or TaskCanceledException)
    {
        return Outcome.Failed;
    }
}

static KeyValuePair<string, string>[] ListForm(int days) =>
[
    new("game", "game"), new("version", "1.0"), new("days", days.ToString(CultureInfo.InvariantCulture)), new("version_comp", "1"),
    new("amount", "10"), new("russian", "False"),
];

static KeyValuePair<string, string>[] SubmitForm(int hashConstant, string run, int n)
{
    const string game = "game", version = "1.0";
    int scores = 100 + (n & 0xFFFF) % 5000, timeGame = 3600;
    string data = $"version: 1.0,idPlayer: {n},run: {run},";
    string sum = unchecked(timeGame + scores + hashConstant).ToString(CultureInfo.InvariantCulture);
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

enum Outcome { Ok, Refused, Failed }

sealed record Settings(string Url, string Mode, int Requests, int Seconds, int Concurrency, int HashConstant, int Days)
{
    public static Settings? Parse(string[] args)
    {
        string? url = null, mode = null;
        int requests = 20_000, seconds = 30, concurrency = 32, days = 0;
        int hashConstant = Holdout.Server.HighscoreServerOptions.DefaultHashConstant;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            string value = args[i + 1];
            switch (args[i])
            {
                case "--url": url = value; break;
                case "--mode": mode = value; break;
                case "--requests": requests = int.Parse(value, CultureInfo.InvariantCulture); break;
                case "--seconds": seconds = int.Parse(value, CultureInfo.InvariantCulture); break;
                case "--concurrency": concurrency = int.Parse(value, CultureInfo.InvariantCulture); break;
                case "--hash-constant": hashConstant = int.Parse(value, CultureInfo.InvariantCulture); break;
                case "--days": days = int.Parse(value, CultureInfo.InvariantCulture); break;
                default: return null;
            }
        }
        if (url is null || mode is not ("list" or "submit") || requests < 1 || seconds < 1 || concurrency < 1) return null;
        return new Settings(url.EndsWith('/') ? url : url + "/", mode, Math.Min(requests, 1_000_000), Math.Min(seconds, 300), concurrency, hashConstant, days);
    }
}
