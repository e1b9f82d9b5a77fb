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
    // Designer values: the events' listeners set on a template go with its copies.
    [Designer] readonly TouchPress press = new();
    [Designer] readonly TouchDrag dragging = new();

    public TouchButtonEvent pointerDown => press.pointerDown;
    public TouchButtonEvent pointerUp => press.pointerUp;
    public TouchButtonEvent beginDrag => dragging.beginDrag;
    public TouchButtonEvent drag => dragging.drag;
    public TouchButtonEvent endDrag => dragging.endDrag;

    /// <summary>A press is held.</summary>
    public bool IsPressed => press.IsPressed;

    public void OnPointerDown(PointerEventData eventData) => press.Down(eventData);
    public void OnPointerUp(PointerEventData eventData) => press.Up(eventData);
    public void OnBeginDrag(PointerEventData eventData) => dragging.Begin(eventData);
    public void OnDrag(PointerEventData eventData) => dragging.Move(eventData);
    public void OnEndDrag(PointerEventData eventData) => dragging.End(eventData);

    protected override void OnDisable()
    {
        dragging.Cancel();
        press.Release();
    }
}
