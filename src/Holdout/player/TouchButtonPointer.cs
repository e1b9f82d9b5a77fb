using Holdout.Engine;

namespace Holdout;

/// <summary>
/// A hold button (walk, kick): press and release as events, a repeated callback of the same kind
/// ignored, and a held press released when the button is switched off.
/// </summary>
public class TouchButtonPointer : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public TouchButtonEvent pointerDown = new();
    public TouchButtonEvent pointerUp = new();
    /// <summary>Release a held press when the button is switched off.</summary>
    public bool pointerUpOnDisable = true;

    PointerEventData? press, release;

    /// <summary>A press is held.</summary>
    public bool IsPressed => press is not null;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (press is not null) return;
        press = eventData.Clone();
        pointerDown.Invoke(press);
        release = null;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (release is not null) return;
        press = null;
        release = eventData.Clone();
        pointerUp.Invoke(release);
    }

    protected override void OnDisable()
    {
        if (pointerUpOnDisable && press is not null) OnPointerUp(press);
    }
}
