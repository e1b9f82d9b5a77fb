using Holdout.Engine;

namespace Holdout;

/// <summary>
/// A hold button (walk, kick): press and release as events, a repeated callback of the same kind
/// ignored, and a held press released when the button is switched off.
/// </summary>
public class TouchButtonPointer : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    // Designer values: the events' listeners set on a template go with its copies.
    [Designer] readonly TouchPress press = new();

    public TouchButtonEvent pointerDown => press.pointerDown;
    public TouchButtonEvent pointerUp => press.pointerUp;
    /// <summary>Release a held press when the button is switched off.</summary>
    public bool pointerUpOnDisable = true;

    /// <summary>A press is held.</summary>
    public bool IsPressed => press.IsPressed;

    public void OnPointerDown(PointerEventData eventData) => press.Down(eventData);
    public void OnPointerUp(PointerEventData eventData) => press.Up(eventData);

    protected override void OnDisable()
    {
        if (pointerUpOnDisable) press.Release();
    }
}
