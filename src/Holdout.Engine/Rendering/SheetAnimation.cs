namespace Holdout.Engine;

/// <summary>
/// A frame animation listed by a sprite sheet: its frames in play order (frame number n is
/// <c>Frames[n - 1]</c>), its rate and whether it repeats.
/// </summary>
public sealed record SheetAnimation(string Name, float Fps, bool Loop, IReadOnlyList<Sprite> Frames)
{
    /// <summary>Seconds from the first frame to the end of the last.</summary>
    public float Duration => Frames.Count / Fps;

    /// <summary>The frame shown <paramref name="seconds"/> after the start: looping, or held on the last frame.</summary>
    public Sprite FrameAt(float seconds)
    {
        int i = (int)MathF.Floor(MathF.Max(0f, seconds) * Fps);
        i = Loop ? i % Frames.Count : Math.Min(i, Frames.Count - 1);
        return Frames[i];
    }
}
