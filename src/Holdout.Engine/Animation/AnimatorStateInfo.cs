namespace Holdout.Engine;

/// <summary>
/// What a layer is playing, as a copy that can be kept and tested later. Normalised time is
/// not wrapped: it passes 1 at the end of the first pass and keeps growing while the state
/// stays current, looping or not.
/// </summary>
public readonly record struct AnimatorStateInfo(
    string Name,
    string Tag,
    float NormalizedTime,
    float Length,
    float Speed,
    float SpeedMultiplier,
    bool Loop)
{
    /// <summary>No state (an animator without a controller, or no next state).</summary>
    public static readonly AnimatorStateInfo None = new("", "", 0, 0, 0, 1, false);

    /// <summary>Speed × speed multiplier: the rate the state actually plays at.</summary>
    public float EffectiveSpeed => Speed * SpeedMultiplier;

    public bool IsName(string name) => Name == name;
    public bool IsTag(string tag) => Tag == tag;
}
