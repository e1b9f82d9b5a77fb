namespace Holdout.Engine;

/// <summary>
/// Designer data of an animation state machine: parameters and layers of states and
/// transitions. A shared asset; each animator keeps its own parameter values and play state.
/// Build it completely before the first animator plays it: lookups are made once then.
/// </summary>
public sealed class AnimatorController : EngineObject
{
    public List<AnimatorParameter> parameters = new();
    public List<AnimatorLayer> layers = new();

    Dictionary<string, int>? parameterIndex;

    public AnimatorController(string name = "")
    {
        Name = name;
    }

    /// <summary>Layer 0, created on first use.</summary>
    public AnimatorLayer BaseLayer
    {
        get
        {
            if (layers.Count == 0) layers.Add(new AnimatorLayer("Base"));
            return layers[0];
        }
    }

    public AnimatorController AddParameter(string parameterName, AnimatorParameterType type, float defaultFloat = 0, bool defaultBool = false)
    {
        parameters.Add(new AnimatorParameter(parameterName, type, defaultFloat, defaultBool));
        parameterIndex = null;
        return this;
    }

    /// <summary>Index of the parameter in <see cref="parameters"/>, or −1.</summary>
    public int IndexOfParameter(string parameterName)
    {
        if (parameterIndex is null)
        {
            var index = new Dictionary<string, int>(StringComparer.Ordinal);
            for (int i = 0; i < parameters.Count; i++) index.TryAdd(parameters[i].name, i);
            parameterIndex = index;
        }
        return parameterIndex.TryGetValue(parameterName, out int found) ? found : -1;
    }

    /// <summary>
    /// Mistakes in the data that would make states unreachable or tests meaningless: transitions
    /// to unknown states, conditions on unknown parameters or of the wrong kind, a transition
    /// with neither a condition nor an exit time. Empty when the data is sound.
    /// </summary>
    public List<string> Check()
    {
        var problems = new List<string>();
        if (layers.Count == 0) problems.Add($"Controller '{Name}' has no layer.");
        for (int li = 0; li < layers.Count; li++)
        {
            var layer = layers[li];
            if (layer.states.Count == 0) problems.Add($"Controller '{Name}', layer {li}: no states.");
            else if (layer.EntryState is null) problems.Add($"Controller '{Name}', layer {li}: entry state \"{layer.entryState}\" does not exist.");
            foreach (var s in layer.states)
            {
                if (s.speedParameter.Length > 0)
                {
                    int p = IndexOfParameter(s.speedParameter);
                    if (p < 0 || parameters[p].type != AnimatorParameterType.Float)
                        problems.Add($"Controller '{Name}', state \"{s.name}\": speed parameter \"{s.speedParameter}\" is not a float parameter.");
                }
                foreach (var t in s.transitions) CheckTransition(layer, $"state \"{s.name}\"", t, problems);
            }
            foreach (var t in layer.anyStateTransitions) CheckTransition(layer, "any state", t, problems);
        }
        return problems;
    }

    void CheckTransition(AnimatorLayer layer, string from, AnimatorTransition t, List<string> problems)
    {
        string where = $"Controller '{Name}', {from} → \"{t.destination}\"";
        if (layer.FindState(t.destination) is null) problems.Add($"{where}: no such state.");
        if (!t.hasExitTime && t.conditions.Count == 0) problems.Add($"{where}: neither a condition nor an exit time.");
        foreach (var c in t.conditions)
        {
            int p = IndexOfParameter(c.parameter);
            if (p < 0) { problems.Add($"{where}: no parameter \"{c.parameter}\"."); continue; }
            var type = parameters[p].type;
            bool fits = c.mode switch
            {
                ConditionMode.If => type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger,
                ConditionMode.IfNot => type == AnimatorParameterType.Bool,
                _ => type == AnimatorParameterType.Float,
            };
            if (!fits) problems.Add($"{where}: condition {c.mode} does not fit {type} parameter \"{c.parameter}\".");
        }
    }
}
