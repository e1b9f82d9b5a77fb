using Holdout.Engine;

namespace Holdout;

/// <summary>
/// A touch area that turns the pointer's press, release and drag into events. A repeated
/// callback of the same kind is ignored (two presses without a release raise one), and an area
/// switched off while held ends its drag and then releases its press, so nothing stays held
/// after its panel is hidden.
/// </summary>
public class TouchButton : Behaviour, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public TouchButtonEvent pointerDown = new();
    public TouchButtonEvent pointerUp = new();
    public TouchButtonEvent beginDrag = new();
    public TouchButtonEvent drag = new();
    public TouchButtonEvent endDrag = new();

    PointerEventData? press, release, beginning, dragging, ending;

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

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (beginning is not null) return;
        beginning = eventData.Clone();
        dragging = beginning;
        ending = null;
        beginDrag.Invoke(beginning);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (dragging is null)
        {
            dragging = eventData.Clone();
            beginning = null;
            ending = null;
        }
        else dragging = eventData.Clone();
        drag.Invoke(dragging);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (ending is not null) return;
        dragging = null;
        beginning = null;
        ending = eventData.Clone();
        endDrag.Invoke(ending);
    }

    protected override void OnDisable()
    {
        if (dragging is not null) OnEndDrag(dragging);
        if (press is not null) OnPointerUp(press);
    }
}
