namespace Holdout.Engine;

/// <summary>
/// A call by name at a time of a clip, on every behaviour of the animated object that has a
/// method of that name. <see cref="argument"/> is passed to a one-parameter overload that takes
/// it (a number, a text or an object such as a sound); with no argument, or when no overload
/// takes it, the parameterless overload is called.
/// </summary>
public sealed class AnimationEvent
{
    /// <summary>Seconds from the clip's start.</summary>
    public float time;
    public string function = "";
    public object? argument;

    public AnimationEvent() { }

    public AnimationEvent(float time, string function, object? argument = null)
    {
        this.time = time;
        this.function = function;
        this.argument = argument;
    }

    // The argument as a float for a float parameter, boxed once rather than at every firing.
    object? floatSource, floatArgument;

    internal object ArgumentAsFloat(object number)
    {
        if (!ReferenceEquals(floatSource, number) || floatArgument is null)
        {
            floatArgument = Convert.ToSingle(number, NumberText.Culture);
            floatSource = number;
        }
        return floatArgument;
    }

    public override string ToString() => argument is null ? $"{function}() at {NumberText.Format(time, "0.###")}s" : $"{function}({argument}) at {NumberText.Format(time, "0.###")}s";
}
