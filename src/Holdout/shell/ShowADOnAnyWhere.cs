using Holdout.Engine;

namespace Holdout;

/// <summary>Every button and toggle of the loaded scenes also asks for the "anywhere" advertisement.</summary>
public class ShowADOnAnyWhere : Behaviour
{
    protected override void Start() => HookEvery(QZADManager.ShowADOnAnyWhere);

    /// <summary>Adds <paramref name="call"/> to every button's click and every toggle's change, inactive ones too.</summary>
    internal static void HookEvery(Action call)
    {
        foreach (var button in World.FindObjectsOfType<Button>(includeInactive: true)) button.OnClick.AddListener(call);
        foreach (var toggle in World.FindObjectsOfType<Toggle>(includeInactive: true)) toggle.OnValueChanged.AddListener(_ => call());
    }
}
