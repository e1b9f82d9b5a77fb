using System.Runtime.InteropServices;

namespace Holdout.Engine.Raylib;

/// <summary>
/// Whether a window can be opened at all. The window library does not stop when it cannot reach
/// the display server: it goes on and crashes the process. So on X11 we connect once ourselves
/// before asking it for a window.
/// </summary>
internal static partial class DisplayProbe
{
    /// <summary>Null when a display answers; otherwise why none does.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")) ? NoDisplayException.DefaultMessage : null;
        try
        {
            nint connection = XOpenDisplay(display);
            if (connection == 0) return $"no display: the X display {display} does not answer; start it or run headless";
            _ = XCloseDisplay(connection);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"no display: the X11 client library (libX11.so.6) is missing ({e.Message})";
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
