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

    /// <summary>
    /// Binds the characters to spare key codes while <paramref name="body"/> runs, then puts the
    /// old bindings back. xdotool types a character the keyboard lacks by binding a key for a
    /// moment, and the binding is gone before the window library looks the key up; a character
    /// that is already on a key arrives as it is.
    /// </summary>
    public static void WithKeysFor(string text, Action body)
    {
        var codepoints = text.EnumerateRunes().Select(r => r.Value).Where(c => c > 0x7E).Distinct().ToArray();
        nint display = XOpenDisplay(Environment.GetEnvironmentVariable("DISPLAY") ?? "");
        Assert.True(display != 0, "the X display does not answer");
        try
        {
            _ = XDisplayKeycodes(display, out int min, out int max);
            int first = max - codepoints.Length + 1;
            Assert.True(first > min, "not enough key codes");
            nint old = XGetKeyboardMapping(display, (byte)first, codepoints.Length, out int perCode);
            var saved = new ulong[codepoints.Length * perCode];
            for (int i = 0; i < saved.Length; i++) saved[i] = (ulong)Marshal.ReadInt64(old, i * 8);
            _ = XFree(old);
            // Latin-1 letters are their own key symbols; others are 0x01000000 + the code point.
            var syms = codepoints.Select(c => c <= 0xFF ? (ulong)c : 0x01000000UL | (ulong)c).ToArray();
            _ = XChangeKeyboardMapping(display, first, 1, syms, syms.Length);
            _ = XSync(display, 0);
            try { body(); }
            finally
            {
                _ = XChangeKeyboardMapping(display, first, perCode, saved, codepoints.Length);
                _ = XSync(display, 0);
            }
        }
        finally
        {
            _ = XCloseDisplay(display);
        }
    }

    /// <summary>Asks the window to close as a window manager does when its close button is clicked.</summary>
    public static void RequestClose(ulong window)
    {
        nint display = XOpenDisplay(Environment.GetEnvironmentVariable("DISPLAY") ?? "");
        Assert.True(display != 0, "the X display does not answer");
        try
        {
            // An XClientMessageEvent laid out in the longs of an XEvent.
            var e = new long[24];
            e[0] = ClientMessage;
            e[2] = 1;                                   // sent by a client
            e[3] = display;
            e[4] = (long)window;
            e[5] = (long)XInternAtom(display, "WM_PROTOCOLS", 0);
            e[6] = 32;                                  // format: longs
            e[7] = (long)XInternAtom(display, "WM_DELETE_WINDOW", 0);
            Assert.True(XSendEvent(display, window, 0, 0, e) != 0, "XSendEvent failed");
            _ = XSync(display, 0);
        }
        finally
        {
            _ = XCloseDisplay(display);
        }
    }

    const int ZPixmap = 2, ClientMessage = 33;

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial ulong XInternAtom(nint display, string name, int onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial int XSendEvent(nint display, ulong window, int propagate, long eventMask, long[] e);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayKeycodes(nint display, out int min, out int max);

    [LibraryImport("libX11.so.6")]
    private static partial nint XGetKeyboardMapping(nint display, byte first, int count, out int keysymsPerKeycode);

    [LibraryImport("libX11.so.6")]
    private static partial int XChangeKeyboardMapping(nint display, int first, int keysymsPerKeycode, ulong[] keysyms, int count);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(nint data);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(nint display, int discard);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial nint XGetImage(nint display, ulong drawable, int x, int y, uint width, uint height, ulong planeMask, int format);

    [LibraryImport("libX11.so.6")]
    private static partial ulong XGetPixel(nint image, int x, int y);
}
