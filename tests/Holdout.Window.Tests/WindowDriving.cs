using System.Diagnostics;
using Holdout.Engine;

namespace Holdout.Window.Tests;

/// <summary>What the window tests drive a real window with: xdotool on the virtual display, and frames run until the game has seen it.</summary>
static class WindowDriving
{
    /// <summary>Runs xdotool with <paramref name="args"/>; false when it is missing or fails.</summary>
    public static bool Xdotool(string args)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("xdotool", args) { RedirectStandardOutput = true, RedirectStandardError = true });
            if (p is null) return false;
            p.WaitForExit(5000);
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    /// <summary>Runs frames until <paramref name="done"/> holds, pausing between them so the display server's events arrive; false after <paramref name="frames"/> frames.</summary>
    public static bool FramesUntil(GameLoop loop, Func<bool> done, int frames = 240, int pauseMs = 5)
    {
        for (int i = 0; i < frames; i++)
        {
            loop.Frame();
            if (done()) return true;
            Thread.Sleep(pauseMs);
        }
        return false;
    }
}
