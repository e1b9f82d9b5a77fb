namespace Holdout.Engine;

/// <summary>
/// Raises <see cref="OnClick"/> when the left button or a finger is released over it after
/// pressing it, while it is usable. Removing the run-time listeners leaves the designer's
/// calls in place.
/// </summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    [field: Designer] public UiEvent OnClick { get; private set; } = new();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsInteractable()) return;
        OnClick.Invoke();
    }

    /// <summary>Clicks it from code, as a player would (nothing happens while it is unusable).</summary>
    public void Press()
    {
        if (IsInteractable()) OnClick.Invoke();
    }
}
