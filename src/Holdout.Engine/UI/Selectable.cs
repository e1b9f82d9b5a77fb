namespace Holdout.Engine;

/// <summary>
/// Base of the widgets a player uses (buttons, toggles, sliders, drop-downs, input fields): a
/// usable flag with a dimmed look, a target graphic tinted by state (normal, under the
/// pointer, pressed, unusable), and optional sprites swapped in for those states. A widget
/// whose behaviour is disabled does not react at all.
/// </summary>
public abstract class Selectable : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    [Designer] bool interactable = true;

    /// <summary>The graphic whose look follows the state (usually the widget's background).</summary>
    [field: Designer] public Graphic? TargetGraphic { get; set; }
    [field: Designer] public ColorBlock Colors { get; set; } = ColorBlock.Default;
    [field: Designer] public Sprite? HighlightedSprite { get; set; }
    [field: Designer] public Sprite? PressedSprite { get; set; }
    [field: Designer] public Sprite? DisabledSprite { get; set; }

    /// <summary>How much of an unusable widget (background, label and all) shows through.</summary>
    public const float DimmedAlpha = 0.5f;

    /// <summary>Cleared by an unusable canvas group above the widget.</summary>
    internal bool groupInteractable = true;

    bool hovered;

    /// <summary>Focused by the keyboard or the pad (see the event system's navigation).</summary>
    internal bool navigationFocus;
    int pressedBy;

    /// <summary>Whether the player may use the widget ("usable"); off shows it dimmed.</summary>
    public bool Interactable
    {
        get => interactable;
        set
        {
            interactable = value;
            RefreshLook();
        }
    }

    /// <summary>Usable now: the flag, enabled on an active object, and no unusable group above it.</summary>
    public bool IsInteractable() => interactable && groupInteractable && IsActiveAndEnabled;

    public SelectionState State
        => !IsInteractable() ? SelectionState.Disabled
        : pressedBy > 0 ? SelectionState.Pressed
        : hovered || HasFocusLook || navigationFocus ? SelectionState.Highlighted
        : SelectionState.Normal;

    public bool IsPressed => pressedBy > 0;

    /// <summary>Shown highlighted without the pointer (an input field being typed into).</summary>
    internal virtual bool HasFocusLook => false;

    public virtual void OnPointerEnter(PointerEventData eventData) { hovered = true; RefreshLook(); }
    public virtual void OnPointerExit(PointerEventData eventData) { hovered = false; RefreshLook(); }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        pressedBy++;
        RefreshLook();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        if (pressedBy > 0) pressedBy--;
        RefreshLook();
    }

    protected internal override void OnEnable() => RefreshLook();

    protected internal override void OnDisable()
    {
        hovered = false;
        pressedBy = 0;
        RefreshLook();
    }

    /// <summary>Puts the state's tint (and sprite) on the target graphic.</summary>
    internal void RefreshLook()
    {
        var g = TargetGraphic.Alive();
        if (g is null) return;
        var state = Enabled ? State : SelectionState.Normal;
        g.tint = state switch
        {
            SelectionState.Highlighted => Colors.Highlighted,
            SelectionState.Pressed => Colors.Pressed,
            SelectionState.Disabled => Colors.Disabled,
            _ => Colors.Normal,
        };
        if (g is Image image)
        {
            image.overrideSprite = state switch
            {
                SelectionState.Highlighted => HighlightedSprite,
                SelectionState.Pressed => PressedSprite ?? HighlightedSprite,
                SelectionState.Disabled => DisabledSprite,
                _ => null,
            };
        }
    }
}
