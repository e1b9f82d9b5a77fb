namespace Holdout.Engine;

/// <summary>
/// What the frame loop needs from the platform: a clock, input, drawing. The headless backend
/// has no window and a virtual clock; the window backend draws through the window library.
/// </summary>
public interface IBackend : IDisposable
{
    string Name { get; }

    /// <summary>Real seconds since the previous frame (fixed in the headless backend).</summary>
    float NextFrameDelta();

    /// <summary>Reads keys and pointers for the coming frame.</summary>
    void PollInput();

    /// <summary>Draws the frame.</summary>
    void Render();

    /// <summary>True when the user asked to close the window.</summary>
    bool CloseRequested { get; }
}
