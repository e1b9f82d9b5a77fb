namespace Holdout.Engine.Raylib;

/// <summary>How the window opens.</summary>
public sealed record WindowOptions
{
    public int Width { get; init; } = Screen.DefaultWidth;
    public int Height { get; init; } = Screen.DefaultHeight;
    public string Title { get; init; } = "Holdout";
    public bool VSync { get; init; } = true;

    /// <summary>Most frames per second; 0 leaves the pace to vsync (or runs as fast as possible without it).</summary>
    public int FrameCap { get; init; }

    public bool Fullscreen { get; init; }

    /// <summary>Open without showing the window (tests and benchmarks under a virtual display still draw and read back).</summary>
    public bool Hidden { get; init; }

    /// <summary>Open the audio device (when there is none the game runs silently).</summary>
    public bool Audio { get; init; } = true;
}

/// <summary>Thrown when no window can be opened because there is no display to open it on.</summary>
public sealed class NoDisplayException(string message) : Exception(message)
{
    public const string DefaultMessage = "no display: set DISPLAY or run headless";

    public NoDisplayException() : this(DefaultMessage) { }
}
