using System.Diagnostics;
using Holdout.Engine.Raylib;

namespace Holdout.Window.Tests;

/// <summary>Reaching the display before the window library does, so that it never meets a display that turns it away.</summary>
[Collection(WindowCollection.Name)]
public sealed class DisplayProbeTests
{
    /// <summary>A virtual display of the test's own, with the X server's default of resetting when its last client leaves.</summary>
    sealed class ResettingDisplay : IDisposable
    {
        readonly Process server;

        public ResettingDisplay()
        {
            var start = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true };
            // The server writes its display number to standard output once it takes connections.
            foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "320x200x24", "-nolisten", "tcp" }) start.ArgumentList.Add(a);
            server = Process.Start(start)!;
            server.ErrorDataReceived += (_, _) => { };
            server.BeginErrorReadLine();
            string? number = server.StandardOutput.ReadLine();
            Assert.False(string.IsNullOrWhiteSpace(number), "Xvfb did not start");
            Name = ":" + number!.Trim();
        }

        public string Name { get; }

        public void Dispose()
        {
            if (!server.HasExited) server.Kill();
            server.WaitForExit();
            server.Dispose();
        }
    }

    [WindowFact]
    public void Whoever_connects_while_the_probe_holds_its_connection_gets_in_and_the_probe_waits_out_a_reset()
    {
        using var display = new ResettingDisplay();
        int refused = 0;
        for (int i = 0; i < 300; i++)
        {
            // Each round ends with no client left, so the next begins while the server resets.
            using (DisplayProbe.Hold(display.Name))
            {
                // What the window library does next: its own connection.
                nint connection = DisplayProbe.XOpenDisplay(display.Name);
                if (connection == 0) refused++;
                else _ = DisplayProbe.XCloseDisplay(connection);
            }
        }
        Assert.Equal(0, refused);
    }

    [WindowFact]
    public void A_display_that_never_answers_is_a_message_not_a_crash()
    {
        var e = Assert.Throws<NoDisplayException>(() => DisplayProbe.Hold(":" + (900 + Environment.ProcessId % 90)));
        Assert.Matches(@"^no display: the X display :\d+ does not answer; start it or run headless$", e.Message);
    }
}
