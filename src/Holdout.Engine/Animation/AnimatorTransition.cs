namespace Holdout.Engine;

/// <summary>
/// A designer transition from the state that owns it (or from any state) to
/// <see cref="destination"/>: taken when all conditions hold and, with
/// <see cref="hasExitTime"/>, once the source's normalised time reaches <see cref="exitTime"/>
/// (for a looping source and an exit time below 1, on every pass). The blend lasts
/// <see cref="duration"/> times the source state's length; the destination starts at its
/// normalised time <see cref="offset"/>. Triggers it tests are used up when it is taken.
/// </summary>
public sealed class AnimatorTransition
{
    public string destination = "";
    public List<AnimatorCondition> conditions = new();
    public bool hasExitTime;
    public float exitTime = 1f;
    public float duration = 0.1f;
    public float offset;

    public AnimatorTransition() { }

    public AnimatorTransition(string destination, float duration = 0.1f)
    {
        this.destination = destination;
        this.duration = duration;
    }

    public AnimatorTransition When(string parameter, ConditionMode mode, float threshold = 0)
    {
        conditions.Add(new AnimatorCondition(parameter, mode, threshold));
        return this;
    }

    public AnimatorTransition AtExitTime(float normalizedTime)
    {
        hasExitTime = true;
        exitTime = normalizedTime;
        return this;
    }
}
