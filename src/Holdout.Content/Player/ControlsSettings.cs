using Holdout.Engine;

namespace Holdout.Content;

/// <summary>The [pad] section of "controls.table": how the gamepad's sticks and triggers feel.</summary>
public sealed class ControlsSettings
{
    [TuningRange(0, 0.95)] public float deadZone = 0.25f;
    [TuningRange(0.05, 1)] public float axisPress = InputActions.DefaultAxisPress;
    [TuningRange(0.5, 100)] public float aimReach = 6f;
    public bool aimAssist = true;
    [TuningRange(0, 90)] public float aimAssistAngle = 12f;
    [TuningRange(0, 1)] public float aimAssistStrength = 0.35f;
    [TuningRange(0, 100)] public float aimAssistSight = 18f;
    public string headName = "";

    public const string TableFile = "controls.table";

    /// <summary>Preference that turns the aim assist off (0) or on (1); without it the table's choice holds.</summary>
    public const string AimAssistKey = "input.aimAssist";

    public bool AimAssistOn => Preferences.GetInt(AimAssistKey, aimAssist ? 1 : 0) != 0;

    /// <summary>Reads the table: the [actions] become the actions' defaults; a binding that does not read fails with its line.</summary>
    public static ControlsSettings Load(TuningTable table, bool apply)
    {
        var pad = TuningBinder.Bind<ControlsSettings>(table["pad"]);
        var actions = table["actions"];
        foreach (var (name, value) in actions.OwnFields)
        {
            if (!GameActions.All.Contains(name))
                throw new TuningException(table.File, value.Line, name, $"unknown action '{name}' (the actions: {string.Join(", ", GameActions.All)})");
            var list = new List<InputBinding>();
            foreach (var part in value.Text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                if (!InputBinding.TryParse(part, out var b))
                    throw new TuningException(table.File, value.Line, name, $"\"{part}\" is no input (key:W, mouse:0, pad:South, axis:LeftX-)");
                list.Add(b);
            }
            if (apply) InputActions.Define(name, list);
        }
        var missing = GameActions.All.Where(a => actions.Get(a) is null).ToArray();
        if (missing.Length > 0)
            throw new TuningException(table.File, actions.Line, missing[0], $"every action needs its line (even an empty one): {string.Join(", ", missing)} missing");
        if (apply) InputActions.AxisPress = pad.axisPress;
        return pad;
    }
}
