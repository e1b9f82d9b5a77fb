using System.Runtime.InteropServices;
using Holdout.Engine;

namespace Holdout.Window.Tests;

/// <summary>
/// Reads what an X window really shows, from the display server: the pixels a player sees, as
/// opposed to the frame the backend reads back from its own target.
/// </summary>
public static partial class XScreen
{
    /// <summary>The window's pixels, bottom row first like the engine's frames.</summary>
    public static FrameImage Capture(ulong window, int width, int height)
    {
        nint display = XOpenDisplay(Environment.GetEnvironmentVariable("DISPLAY") ?? "");
        Assert.True(display != 0, "the X display does not answer");
        try
        {
            nint image = XGetImage(display, window, 0, 0, (uint)width, (uint)height, ulong.MaxValue, ZPixmap);
            Assert.True(image != 0, $"XGetImage of window {window} failed");
            var pixels = new Color32[width * height];
            for (int y = 0; y < height; y++)
                for (int x = 0; x < width; x++)
                {
                    ulong p = XGetPixel(image, x, y);
                    pixels[(height - 1 - y) * width + x] = new Color32((byte)(p >> 16), (byte)(p >> 8), (byte)p, 255);
                }
            return new FrameImage(width, height, pixels);
        }
        finally
        {
            _ = XCloseDisplay(display);
        }
    }

    const int ZPixmap = 2;

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial nint XGetImage(nint display, ulong drawable, int x, int y, uint width, uint height, ulong planeMask, int format);

    [LibraryImport("libX11.so.6")]
    private static partial ulong XGetPixel(nint image, int x, int y);
}
