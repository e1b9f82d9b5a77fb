namespace Holdout.Engine;

public enum ConditionMode
{
    /// <summary>A bool is true, or a trigger is set.</summary>
    If,
    /// <summary>A bool is false.</summary>
    IfNot,
    /// <summary>A float is above the threshold.</summary>
    Greater,
    /// <summary>A float is below the threshold.</summary>
    Less,
}

/// <summary>One test of a transition on a parameter.</summary>
public sealed class AnimatorCondition
{
    public string parameter = "";
    public ConditionMode mode;
    public float threshold;

    public AnimatorCondition() { }

    public AnimatorCondition(string parameter, ConditionMode mode, float threshold = 0)
    {
        this.parameter = parameter;
        this.mode = mode;
        this.threshold = threshold;
    }
}
