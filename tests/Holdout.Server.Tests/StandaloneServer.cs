using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Holdout.Server.Tests;

/// <summary>
/// The standalone server in a process of its own, on a loopback port chosen here, run through
/// a shell so that a test can lower its open-file limit or point its standard output elsewhere.
/// </summary>
public sealed class StandaloneServer : IAsyncDisposable
{
    readonly Process process;
    readonly Task<string> errors;

    StandaloneServer(Process process, Uri address, string folder)
    {
        this.process = process;
        Address = address;
        Folder = folder;
        errors = process.StandardError.ReadToEndAsync();
    }

    public Uri Address { get; }
    public string Folder { get; }
    public bool HasExited => process.HasExited;

    /// <summary>The standard output, for a test that left it undrained until now.</summary>
    public StreamReader Output => process.StandardOutput;

    /// <param name="shellPrefix">Shell text before the program, such as "ulimit -n 256;".</param>
    /// <param name="redirect">Shell redirection of the program's standard output, such as "&gt;/dev/full"; empty keeps it a pipe.</param>
    public static async Task<StandaloneServer> StartAsync(string shellPrefix, string redirect, params string[] flags)
    {
        string folder = ServerUnderTest.NewFolder();
        int port = FreePort();
        var start = new ProcessStartInfo("bash")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("-c");
        start.ArgumentList.Add(shellPrefix + " exec dotnet \"$@\" " + redirect);
        start.ArgumentList.Add("bash");
        string[] all =
        [
            Path.Combine(AppContext.BaseDirectory, "Holdout.Server.dll"),
            "--urls", "http://127.0.0.1:" + port.ToString(CultureInfo.InvariantCulture), "--data-dir", folder,
            "--hash-constant", ServerUnderTest.TestHashConstant.ToString(CultureInfo.InvariantCulture),
            "--submits-per-minute", "0", "--lists-per-minute", "0",
            .. flags,
        ];
        foreach (string arg in all) start.ArgumentList.Add(arg);
        var process = Process.Start(start)!;
        var server = new StandaloneServer(process, new Uri($"http://127.0.0.1:{port}/"), folder);
        await server.WaitUntilAnsweringAsync();
        return server;
    }

    async Task WaitUntilAnsweringAsync()
    {
        using var http = new HttpClient { BaseAddress = Address, Timeout = TimeSpan.FromSeconds(10) };
        for (int attempt = 0; attempt < 600; attempt++)
        {
            if (process.HasExited) throw new InvalidOperationException("the server exited at start: " + await errors);
            try
            {
                await http.GetAsync("");
                return;
            }
            catch (HttpRequestException)
            {
                await Task.Delay(100);
            }
        }
        throw new TimeoutException("the server did not answer at " + Address);
    }

    /// <summary>Sends SIGTERM and returns the exit code and what the process wrote to its standard error.</summary>
    public async Task<(int ExitCode, string Errors)> TerminateAsync()
    {
        if (!process.HasExited)
            Process.Start("kill", ["-TERM", process.Id.ToString(CultureInfo.InvariantCulture)]).WaitForExit();
        await process.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(60));
        return (process.ExitCode, await errors);
    }

    /// <summary>Ends the process at once (SIGKILL), as a crash would; the data folder stays until disposal.</summary>
    public async Task KillAsync()
    {
        process.Kill();
        await process.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(60));
    }

    static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    public async ValueTask DisposeAsync()
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync();
        }
        process.Dispose();
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { /* left for the temp cleaner */ }
    }
}
