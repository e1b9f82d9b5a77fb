/*
 * Tests the whole program from its command line to its exit code, with and without a window. Tests
 * that can share this process call Program.Run through Run and read the code and both outputs. The
 * display and close-button tests start the built Holdout.App.dll as a child process, because they
 * need its own environment or a window closed from outside. All of them write below dir, which
 * Dispose removes.
 */
using System.Diagnostics;
using Holdout.App;
using Holdout.Engine;

namespace Holdout.Window.Tests;

[Collection(WindowCollection.Name)]
public sealed class AppWindowTests : IDisposable
{
    /// <summary>
    /// Process and thread id keep runs that happen side by side out of each other's folder.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "holdout-window-" + Environment.ProcessId + "-" + Environment.CurrentManagedThreadId);

    public AppWindowTests() => StaticState.ResetAll();

    public void Dispose()
    {
        StaticState.ResetAll();
        // A test that never created the folder ends up here as well: the missing directory raises
        // an IOException, which must not fail the test.
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Runs the game on the calling thread and returns only when it ends, so the arguments must
    /// bound the run, by a frame count or by being refused. Window tests call it inside
    /// WindowThread.Run.
    /// </summary>
    static (int Code, string Out, string Err) Run(params string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        int code = Program.Run(args, o, e);
        return (code, o.ToString(), e.ToString());
    }

    [WindowFact]
    public void The_game_opens_its_window_and_saves_the_last_frame_as_png()
    {
        WindowThread.Run(() =>
        {
            string shot = Path.Combine(dir, "shots", "frame.png");
            var (code, stdout, stderr) = Run("--frames", "5", "--screenshot", shot, "--no-vsync", "--data-dir", dir);
            Assert.True(code == 0, stderr);
            Assert.StartsWith("frames=5 ", stdout.Trim());
            var image = Texture.FromPng(File.ReadAllBytes(shot), "frame.png");
            // No size is passed, so this is the game's default window size.
            Assert.Equal((1280, 720), (image.Width, image.Height));
        });
    }

    // Run as a process of its own: the window library crashes the process that asks it for a
    // window on a display that does not answer, so this also proves the game never asks.
    [Theory]
    // No display named at all.
    [InlineData(null, "no display: set DISPLAY or run headless")]
    // A display named but not running (a stale variable, a virtual display that died).
    [InlineData(":187", "no display: the X display :187 does not answer")]
    public async Task Without_a_display_the_game_refuses_to_open_its_window_with_a_clear_message(string? display, string message)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string arg in new[] { Path.Combine(AppContext.BaseDirectory, "Holdout.App.dll"), "--frames", "1", "--data-dir", dir })
            start.ArgumentList.Add(arg);
        // A Wayland display inherited from the desktop could otherwise serve in place of the X
        // display under test.
        start.Environment.Remove("WAYLAND_DISPLAY");
        // The child starts with a copy of this process's environment, so having no display means
        // removing the variable, not just leaving it unset here.
        if (display is null) start.Environment.Remove("DISPLAY"); else start.Environment["DISPLAY"] = display;

        using var process = Process.Start(start)!;
        // Both pipes are read from the start: a child that fills an unread pipe blocks on its next
        // write and would never exit.
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEndAsync();
        await process.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(60));
        Assert.True(process.ExitCode == 2, $"exit code {process.ExitCode}: {await stdout} {await stderr}");
        Assert.Contains(message, await stderr, StringComparison.Ordinal);
    }

    [WindowFact]
    public async Task The_close_button_ends_the_game_cleanly()
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // No frame count is given, so only the close request ends this run.
        foreach (string arg in new[] { Path.Combine(AppContext.BaseDirectory, "Holdout.App.dll"), "--no-vsync", "--data-dir", dir })
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEndAsync();
        try
        {
            ulong window = 0;
            // Looks up to 200 times, 100 ms apart, so the game gets at least 20 s to show its
            // window. The loop stops early if the game dies.
            for (int i = 0; i < 200 && window == 0 && !process.HasExited; i++)
            {
                window = WindowOfProcess(process.Id);
                if (window == 0) await Task.Delay(100);
            }
            Assert.True(window != 0, $"the game showed no window: {await ReadIfExited(process, stderr)}");
            // A short wait shows that the window stays open by itself, so the exit seen later
            // comes from the close request.
            await Task.Delay(300);
            Assert.False(process.HasExited, $"the game ended by itself: {await ReadIfExited(process, stderr)}");

            XScreen.RequestClose(window);
            await process.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(30));
            Assert.True(process.ExitCode == 0, $"exit code {process.ExitCode}: {await stdout} {await stderr}");
            Assert.DoesNotContain("[Error]", await stdout + await stderr, StringComparison.Ordinal);
        }
        finally
        {
            // When an assertion fails the game is still running, and without this it would outlive
            // the test.
            if (!process.HasExited) process.Kill();
        }
    }

    /// <summary>
    /// Reads the errors only once the process has exited: the read ends when the pipe closes, so
    /// awaiting it on a running game would hang the test.
    /// </summary>
    static async Task<string> ReadIfExited(Process p, Task<string> stderr) => p.HasExited ? $"exit code {p.ExitCode}, {await stderr}" : "still running";

    /// <summary>
    /// Asks xdotool for matching windows, which it prints as one decimal id a line, and takes the
    /// first. No output or an unreadable line gives 0, which the caller takes as "not yet" and
    /// tries again.
    /// </summary>
    static ulong WindowOfProcess(int pid)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        // --all: the window must match both, not either (this test process has a window named Holdout too).
        foreach (var a in new[] { "search", "--all", "--pid", pid.ToString(System.Globalization.CultureInfo.InvariantCulture), "--name", "Holdout" })
            start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit(5000);
        var first = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
        return first is not null && ulong.TryParse(first, out ulong id) ? id : 0;
    }

    /// <summary>
    /// A plain Fact, as the refusal comes in headless mode and needs no display.
    /// </summary>
    [Fact]
    public void A_screenshot_without_a_window_is_refused()
    {
        var (code, _, stderr) = Run("--headless", "--frames", "1", "--screenshot", Path.Combine(dir, "x.png"), "--data-dir", dir);
        Assert.Equal(2, code);
        Assert.Contains("--screenshot needs the window", stderr);
    }
}
