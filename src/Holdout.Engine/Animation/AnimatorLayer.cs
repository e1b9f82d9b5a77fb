namespace Holdout.Engine;

/// <summary>
/// A layer of a controller: its states, the state it enters first, and the transitions that may
/// leave any state. Layers above 0 override what they animate, mixed in by <see cref="weight"/>.
/// </summary>
public sealed class AnimatorLayer
{
    public string name = "Base";
    public List<AnimatorState> states = new();
    /// <summary>The entry state's name; empty = the first state.</summary>
    public string entryState = "";
    public List<AnimatorTransition> anyStateTransitions = new();
    public float weight = 1f;

    public AnimatorLayer() { }

    public AnimatorLayer(string name) { this.name = name; }

    public AnimatorState? FindState(string stateName)
    {
        foreach (var s in states) if (s.name == stateName) return s;
        return null;
    }

    public AnimatorState? EntryState => entryState.Length > 0 ? FindState(entryState) : states.Count > 0 ? states[0] : null;

    public AnimatorState AddState(string stateName, AnimationClip? clip, string tag = "", bool loop = true, float speed = 1f, string speedParameter = "")
    {
        var s = new AnimatorState(stateName, clip, tag, loop, speed, speedParameter);
        states.Add(s);
        return s;
    }
}
