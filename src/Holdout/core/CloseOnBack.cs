using Holdout.Engine;

namespace Holdout;

/// <summary>
/// A panel that the back press (Esc, the pad's Back or B) closes as its own close button would:
/// <see cref="button"/> is pressed, or, without one, <see cref="back"/> fires. Of all the panels
/// shown, the one shown last is on top and alone takes the press; the one below it takes the next.
/// </summary>
public class CloseOnBack : Behaviour
{
    /// <summary>The panel's own way out (Back, Close, Resume), pressed when it can be.</summary>
    public Button? button;
    public UiEvent back = new();

    static readonly List<CloseOnBack> shown = new();

    static CloseOnBack() => StaticState.Register(static () => shown.Clear());

    /// <summary>A panel that closes on the back press is shown.</summary>
    public static bool AnyShown => Top is not null;

    /// <summary>The panel on top: the one shown last that is still shown.</summary>
    public static CloseOnBack? Top
    {
        get
        {
            for (int i = shown.Count - 1; i >= 0; i--)
                if (shown[i].Exists() && shown[i].IsActiveAndEnabled) return shown[i];
            return null;
        }
    }

    protected override void OnEnable()
    {
        shown.Remove(this);
        shown.Add(this);
    }

    protected override void OnDisable() => shown.Remove(this);

    protected override void OnDestroy() => shown.Remove(this);

    protected override void Update()
    {
        if (ReferenceEquals(Top, this) && BackPress.Take()) OnBack();
    }

    /// <summary>What the back press does: the close button's work, or the event's.</summary>
    protected virtual void OnBack()
    {
        if (button.Exists() && button.GameObject.ActiveInHierarchy && button.IsInteractable()) button.Press();
        else if (!button.Exists()) back.Invoke();
    }
}
