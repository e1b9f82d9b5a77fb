using Holdout.Engine;

namespace Holdout.Content;

/// <summary>
/// The input that does an on-screen button's work, written in the button's corner: the key with
/// the keyboard and mouse, the pad's button once the pad was used last. Rewritten only when the
/// device or the bindings change.
/// </summary>
public sealed class BindingHint : Behaviour
{
    public string action = "";
    /// <summary>Asked when <see cref="action"/> has nothing on the device (a weapon button on the pad shows the switch).</summary>
    public string orAction = "";
    public Text? text;

    InputDevice shownDevice;
    int shownVersion = -1;

    protected override void Update()
    {
        var device = Input.lastDevice;
        if (device == shownDevice && InputActions.Version == shownVersion) return;
        shownDevice = device;
        shownVersion = InputActions.Version;
        var binding = InputActions.FirstOn(action, device) ?? (orAction.Length > 0 ? InputActions.FirstOn(orAction, device) : null);
        if (text.Exists()) text.Content = binding?.Label ?? "";
    }

    /// <summary>Puts a hint in the upper right corner of <paramref name="button"/>.</summary>
    public static BindingHint Add(GameObject button, string action, int size, string orAction = "")
    {
        var label = DefaultControls.CreateText(button.Transform, "", size, TextAnchor.UpperRight, UiSkin.AccentColor, "Hint");
        label.RectTransform.Stretch();
        label.Shadow = true;
        label.RaycastTarget = false;
        var hint = button.AddComponent<BindingHint>();
        hint.action = action;
        hint.orAction = orAction;
        hint.text = label;
        return hint;
    }
}
