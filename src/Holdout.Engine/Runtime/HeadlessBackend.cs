namespace Holdout.Engine;

/// <summary>No window, no native library: a virtual clock that advances a fixed step per frame.</summary>
public sealed class HeadlessBackend(float frameSeconds = 1f / 60f) : IBackend
{
    public string Name => "headless";
    public float FrameSeconds { get; set; } = frameSeconds;
    public float NextFrameDelta() => FrameSeconds;
    public void PollInput() => Input.Advance(null);
    public void Render() { }
    public bool CloseRequested => false;
    public void Dispose() { }
}
