namespace Holdout.Engine;

/// <summary>
/// The window's drawable size in pixels. Without a window it is whatever was last set
/// (1280×720 at start); with one, the backend reports the real size each frame.
/// </summary>
public static class Screen
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    public static int width { get; private set; } = DefaultWidth;
    public static int height { get; private set; } = DefaultHeight;

    /// <summary>Whether the window covers the screen; setting it asks the backend to switch.</summary>
    public static bool fullScreen
    {
        get => isFullScreen;
        set
        {
            if (!HasWindow) { isFullScreen = value; FullScreenRequest = null; }
            else if (value != isFullScreen) FullScreenRequest = value;
        }
    }

    static bool isFullScreen;

    /// <summary>Pixels per inch as far as known (96 without a window).</summary>
    public static float dpi { get; internal set; } = 96f;

    /// <summary>Asks for a window of this size; without a window the size changes at once.</summary>
    public static void SetResolution(int w, int h, bool fullscreen = false)
    {
        if (w <= 0 || h <= 0) throw new ArgumentOutOfRangeException(nameof(w), $"Screen size must be positive, not {w}×{h}.");
        ResolutionRequest = (w, h);
        if (!HasWindow) { width = w; height = h; ResolutionRequest = null; }
        fullScreen = fullscreen;
    }

    // ---- backend side ----

    internal static bool HasWindow { get; set; }
    internal static (int W, int H)? ResolutionRequest { get; set; }
    internal static bool? FullScreenRequest { get; set; }

    /// <summary>The backend reports the drawable size and the fullscreen state after polling the window.</summary>
    internal static void Report(int w, int h, bool full)
    {
        width = Math.Max(1, w);
        height = Math.Max(1, h);
        isFullScreen = full;
    }

    static Screen() => StaticState.Register(Reset);

    static void Reset()
    {
        if (HasWindow) return;
        width = DefaultWidth; height = DefaultHeight; isFullScreen = false;
        ResolutionRequest = null; FullScreenRequest = null;
    }
}
