namespace Holdout.Engine;

/// <summary>A named sequence of poses shown one after another at <paramref name="Fps"/> poses a second.</summary>
public sealed record RigClip(string Name, float Fps, bool Loop, IReadOnlyList<RigPose> Poses)
{
    public float Duration => Poses.Count / Fps;

    /// <summary>The pose shown <paramref name="seconds"/> after the start: looping, or held on the last pose.</summary>
    public RigPose PoseAt(float seconds)
    {
        int i = (int)MathF.Floor(MathF.Max(0f, seconds) * Fps);
        i = Loop ? i % Poses.Count : Math.Min(i, Poses.Count - 1);
        return Poses[i];
    }
}
