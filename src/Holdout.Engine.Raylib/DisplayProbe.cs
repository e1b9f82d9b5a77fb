using System.Runtime.InteropServices;

namespace Holdout.Engine.Raylib;

/// <summary>
/// Whether a window can be opened at all, and a connection that keeps the display ready while
/// the window opens. The window library does not stop when it cannot reach the display server:
/// it goes on and crashes the process. So on X11 we connect first ourselves, and hold that
/// connection until the window library has made its own. An X server resets when its last client
/// leaves and turns away whoever connects during the reset; on a display with nothing else on it
/// (a fresh virtual display), closing our connection just before the window library connects
/// made it fail now and then, more often on a busy machine.
/// </summary>
internal static partial class DisplayProbe
{
    /// <summary>Attempts to reach a display that does not answer at once: one that is starting or resetting answers a moment later.</summary>
    internal const int Attempts = 20;
    const int PauseMilliseconds = 50;

    /// <summary>
    /// A connection to the display named by DISPLAY, held until disposed; throws
    /// <see cref="NoDisplayException"/> saying why when there is none. Nothing to hold off X11.
    /// </summary>
    public static IDisposable Hold()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return Held.Nothing;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) throw new NoDisplayException();
            return Held.Nothing;
        }
        return Hold(display);
    }

    /// <summary>A connection to <paramref name="display"/>, tried <see cref="Attempts"/> times.</summary>
    internal static IDisposable Hold(string display)
    {
        try
        {
            for (int attempt = 1; ; attempt++)
            {
                nint connection = XOpenDisplay(display);
                if (connection != 0) return new Held(connection);
                if (attempt == Attempts)
                    throw new NoDisplayException($"no display: the X display {display} does not answer; start it or run headless");
                Thread.Sleep(PauseMilliseconds);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            throw new NoDisplayException($"no display: the X11 client library (libX11.so.6) is missing ({e.Message})");
        }
    }

    sealed class Held(nint connection) : IDisposable
    {
        public static readonly IDisposable Nothing = new Held(0);
        nint connection = connection;

        public void Dispose()
        {
            if (connection != 0) _ = XCloseDisplay(connection);
            connection = 0;
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    internal static partial nint XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    internal static partial int XCloseDisplay(nint display);
}
