using System.Diagnostics;
using System.Globalization;

namespace Holdout.App.Tests;

/// <summary>
/// Starting the game so that a stop signal reaches it. A process started with a signal ignored
/// keeps it ignored (a shell's background job ignores SIGINT and SIGQUIT, and every process it
/// starts inherits that), and the game rightly leaves an ignored signal alone; so the game is
/// started through <c>env --default-signal</c>, which puts those signals back to their default.
/// </summary>
public static class StopSignals
{
    static readonly Dictionary<string, int> numbers = new() { ["INT"] = 2, ["QUIT"] = 3, ["TERM"] = 15 };

    public static int Number(string signal) => numbers[signal];

    /// <summary>Whether <paramref name="signal"/> is ignored by the process <paramref name="pid"/> (its SigIgn mask).</summary>
    public static bool IsIgnored(int pid, string signal)
    {
        string status = File.ReadAllText($"/proc/{pid.ToString(CultureInfo.InvariantCulture)}/status");
        string mask = status.Split('\n').First(l => l.StartsWith("SigIgn:", StringComparison.Ordinal))["SigIgn:".Length..].Trim();
        ulong ignored = ulong.Parse(mask, NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        return (ignored & (1UL << (Number(signal) - 1))) != 0;
    }

    /// <summary>Whether this machine's env can reset signals for the process it starts.</summary>
    public static readonly Lazy<bool> EnvResetsSignals = new(() =>
    {
        try
        {
            var probe = new ProcessStartInfo("env") { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { "--default-signal=INT", "true" }) probe.ArgumentList.Add(a);
            using var p = Process.Start(probe)!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    });

    /// <summary>Why <paramref name="signal"/> cannot be sent to a game this test run starts, or null when it can.</summary>
    public static string? WhyNotDeliverable(string signal)
    {
        if (!OperatingSystem.IsLinux()) return "stop signals are checked on Linux";
        if (!IsIgnored(Environment.ProcessId, signal) || EnvResetsSignals.Value) return null;
        return $"this test run ignores SIG{signal} (a shell's background job does) and this machine's env has no --default-signal "
            + "to give the game a SIG{signal} it can see";
    }

    /// <summary>The game's start, with the stop signals at their defaults where env can do that.</summary>
    public static ProcessStartInfo Start(IEnumerable<string> arguments)
    {
        var start = new ProcessStartInfo(EnvResetsSignals.Value ? "env" : "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        if (EnvResetsSignals.Value)
        {
            start.ArgumentList.Add("--default-signal=INT,QUIT,TERM");
            start.ArgumentList.Add("dotnet");
        }
        foreach (var a in arguments) start.ArgumentList.Add(a);
        return start;
    }
}

/// <summary>One stop signal to send to the game; the case skips, saying why, where that signal cannot reach it.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
public sealed class StopSignalAttribute : Xunit.Sdk.DataAttribute
{
    readonly string signal;

    public StopSignalAttribute(string signal)
    {
        this.signal = signal;
        if (StopSignals.WhyNotDeliverable(signal) is { } why) Skip = why;
    }

    public override IEnumerable<object[]> GetData(System.Reflection.MethodInfo testMethod) => [[signal]];
}
