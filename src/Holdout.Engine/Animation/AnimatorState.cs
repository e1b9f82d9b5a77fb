namespace Holdout.Engine;

/// <summary>
/// A state of a layer: plays <see cref="clip"/> at <see cref="speed"/> times the value of the
/// float parameter <see cref="speedParameter"/> (when named), looping or holding its last pose.
/// </summary>
public sealed class AnimatorState
{
    public string name = "";
    public string tag = "";
    public AnimationClip? clip;
    public float speed = 1f;
    public string speedParameter = "";
    public bool loop = true;
    public List<AnimatorTransition> transitions = new();

    public AnimatorState() { }

    public AnimatorState(string name, AnimationClip? clip, string tag = "", bool loop = true, float speed = 1f, string speedParameter = "")
    {
        this.name = name;
        this.clip = clip;
        this.tag = tag;
        this.loop = loop;
        this.speed = speed;
        this.speedParameter = speedParameter;
    }

    /// <summary>
    /// The length normalised time is measured in: the clip's, or 1 second for a state without a
    /// clip or with an empty one, so such a state still finishes.
    /// </summary>
    public float Length => clip is not null && clip.Length > 0 ? clip.Length : 1f;

    public AnimatorTransition AddTransition(string destination, float duration = 0.1f)
    {
        var t = new AnimatorTransition(destination, duration);
        transitions.Add(t);
        return t;
    }
}
