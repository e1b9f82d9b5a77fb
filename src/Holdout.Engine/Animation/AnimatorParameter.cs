namespace Holdout.Engine;

public enum AnimatorParameterType { Float, Bool, Trigger }

/// <summary>A named value of a controller that transitions test and states read as speed multipliers.</summary>
public sealed class AnimatorParameter
{
    public string name = "";
    public AnimatorParameterType type;
    public float defaultFloat;
    public bool defaultBool;

    public AnimatorParameter() { }

    public AnimatorParameter(string name, AnimatorParameterType type, float defaultFloat = 0, bool defaultBool = false)
    {
        this.name = name;
        this.type = type;
        this.defaultFloat = defaultFloat;
        this.defaultBool = defaultBool;
    }
}
