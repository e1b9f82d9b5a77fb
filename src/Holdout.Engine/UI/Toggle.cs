namespace Holdout.Engine;

/// <summary>
/// An on/off switch. Its mark graphic is shown when on — by visibility, not by the mark's
/// colour, which stays the program's to set. <see cref="OnValueChanged"/> is raised only when
/// the value really changes (by a click or by code); a program may also raise it by hand.
/// In a group, turning one on turns the others off.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    [Designer] bool isOn;
    [Designer] ToggleGroup? group;
    [Designer] Graphic? graphic;

    /// <summary>The check mark (or any graphic) shown while on; a mark given later shows the current state at once.</summary>
    public Graphic? Graphic
    {
        get => graphic;
        set { graphic = value; ShowMark(); }
    }
    [field: Designer] public UiEvent<bool> OnValueChanged { get; private set; } = new();

    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    /// <summary>Sets the value without raising <see cref="OnValueChanged"/> (the group still follows).</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public ToggleGroup? Group
    {
        get => group;
        set
        {
            if (ReferenceEquals(group, value)) return;
            group?.Unregister(this);
            group = value;
            if (group is not null && IsActiveAndEnabled) group.Register(this);
            if (group is not null && isOn && IsActiveAndEnabled) group.NotifyToggleOn(this, notify: true);
        }
    }

    protected internal override void Awake() => ShowMark();

    protected internal override void OnEnable()
    {
        base.OnEnable();
        group?.Register(this);
        ShowMark();
    }

    protected internal override void OnDisable()
    {
        group?.Unregister(this);
        base.OnDisable();
    }

    void Set(bool value, bool notify)
    {
        if (isOn == value) return;
        var g = group.Alive();
        if (g is not null && g.IsActiveAndEnabled && IsActiveAndEnabled && !value && !g.AllowSwitchOff && !g.AnyOtherOn(this))
            return;   // a group that needs one toggle on keeps its last one on
        isOn = value;
        ShowMark();
        if (isOn && g is not null && g.IsActiveAndEnabled && IsActiveAndEnabled) g.NotifyToggleOn(this, notify);
        if (notify) OnValueChanged.Invoke(isOn);
    }

    void ShowMark()
    {
        var mark = Graphic.Alive();
        if (mark is not null) mark.shownAlpha = isOn ? 1f : 0f;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsInteractable()) return;
        IsOn = !isOn;
    }
}
